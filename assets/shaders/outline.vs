#version 330
// Outline of a mesh from its edge table, drawn as one point (six vertices) per edge record.
// Record i of _DegradedRectangles holds the edge's two vertices and the third vertex of each
// triangle on it (-1: the edge borders one triangle). An edge is kept when it borders one
// triangle, or when both triangles lie on the same side of the plane through the eye and the
// edge (one faces the eye, the other faces away: a silhouette). A kept edge becomes a
// screen-space band EdgeWidth x screen height pixels wide; a dropped one falls outside the view.
// Buffers are RGBA8 textures of 1024 words a row, one word a texel, its bytes little-endian in R, G, B, A.

uniform sampler2D _Vertices;
uniform sampler2D _Normals;
uniform sampler2D _Uvs;
uniform sampler2D _DegradedRectangles;
uniform float EdgeWidth;
uniform mat4 _ObjectToWorld;
uniform mat4 _MatrixVP;
uniform vec3 _WorldSpaceCameraPos;
uniform vec4 _ScreenParams;

const vec4 Dropped = vec4(2.0, 2.0, 2.0, 1.0);

uint word(sampler2D buffer, int k)
{
    uvec4 b = uvec4(round(texelFetch(buffer, ivec2(k % 1024, k / 1024), 0) * 255.0));
    return b.r | (b.g << 8u) | (b.b << 16u) | (b.a << 24u);
}

vec3 worldPosition(int v)
{
    int k = v * 3;
    vec3 p = uintBitsToFloat(uvec3(word(_Vertices, k), word(_Vertices, k + 1), word(_Vertices, k + 2)));
    return (_ObjectToWorld * vec4(p, 1.0)).xyz;
}

int field(int record, int f)
{
    return int(word(_DegradedRectangles, record * 4 + f));
}

void main()
{
    int record = gl_VertexID / 6;
    int corner = gl_VertexID % 6;
    int v1 = field(record, 0);
    int v2 = field(record, 1);
    int a = field(record, 2);
    int b = field(record, 3);

    vec3 p1 = worldPosition(v1);
    vec3 p2 = worldPosition(v2);
    bool keep = b < 0;
    if (!keep)
    {
        vec3 n = cross(p2 - p1, _WorldSpaceCameraPos - p1);
        float sa = dot(n, worldPosition(a) - p1);
        float sb = dot(n, worldPosition(b) - p1);
        keep = sa * sb > 0.0;
    }

    if (!keep)
    {
        gl_Position = Dropped;
        return;
    }

    vec4 c1 = _MatrixVP * vec4(p1, 1.0);
    vec4 c2 = _MatrixVP * vec4(p2, 1.0);

    // Clip the edge to the near plane (z = -w) before dividing.
    float d1 = c1.z + c1.w;
    float d2 = c2.z + c2.w;
    if (d1 < 0.0 && d2 < 0.0)
    {
        gl_Position = Dropped;
        return;
    }

    if (d1 < 0.0)
    {
        c1 = mix(c1, c2, d1 / (d1 - d2));
    }

    if (d2 < 0.0)
    {
        c2 = mix(c2, c1, d2 / (d2 - d1));
    }

    vec2 half_screen = _ScreenParams.xy * 0.5;
    vec2 s1 = c1.xy / c1.w * half_screen;
    vec2 s2 = c2.xy / c2.w * half_screen;
    vec2 dir = s2 - s1;
    float len = length(dir);
    dir = len > 1e-6 ? dir / len : vec2(1.0, 0.0);
    vec2 side = vec2(-dir.y, dir.x);
    float half_width = 0.5 * EdgeWidth * _ScreenParams.y;

    // Two triangles: (start-, end-, end+) and (start-, end+, start+); ends pushed out by half a width.
    bool at_end = corner == 1 || corner == 2 || corner == 4;
    float sign_side = (corner == 2 || corner == 4 || corner == 5) ? 1.0 : -1.0;
    vec4 c = at_end ? c2 : c1;
    vec2 s = (at_end ? s2 + dir * half_width : s1 - dir * half_width) + side * sign_side * half_width;

    // A little towards the eye, so the band wins over the surface it lies on.
    gl_Position = vec4(s / half_screen, c.z / c.w - 0.0005, 1.0);
}
