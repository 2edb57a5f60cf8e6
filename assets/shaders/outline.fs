#version 330
// Flat outline colour.
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    finalColor = _Color;
}
