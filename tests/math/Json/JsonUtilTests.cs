/*
 * Fixes the JSON text form of the math types in both directions. Writing has one form, objects
 * holding the raw public fields, while reading also takes plain decimal numbers and short member
 * names. The rule that runs through the cases is that a value under _val or an underscored vector
 * name is raw, and a plain number in a fixed-point place is multiplied by 1,000,000. Small carrier
 * classes hold the values, since the tests go through ordinary objects and arrays as well as bare
 * structs.
 */
using System.Text.Json;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;
using Zezirevu.Util;

namespace Zezirevu.Tests.Json;

public class JsonUtilTests
{
    /// <summary>
    /// The non-default values of g and n let a test tell a member left alone from one reset to
    /// zero.
    /// </summary>
    public sealed class Scalars
    {
        public LFloat f;
        public LFloat g = LFloat.half;
        public int n = 7;
        public string text = "";
    }

    /// <summary>
    /// One member per math type, plus an array and a property. The exact-text test depends on the
    /// declaration order of the fields, so a new member changes its expected string.
    /// </summary>
    public sealed class AllMathTypes
    {
        public LFloat f;
        public LVector2 v2;
        public LVector3 v3;
        public LQuaternion q;
        public LMatrix33 m;
        public LVector2Int i2;
        public LVector3Int i3;
        public LRect rect;
        public LFloat[] list = [];
        public LFloat Property { get; set; }
    }

    // The shape of a nav-mesh file: the record's public fields by name.
    public sealed class NavShape
    {
        public LFloat agentRadius = LFloat.half;
        public int[]? pathTriangles;
        public LVector3[]? pathVertices;
        public LFloat startX;
        public int mapID;
    }

    [Fact]
    public void WritesScalarsAsRawObjectsAndKeepsChineseText()
    {
        var s = new Scalars { f = new LFloat(true, 1500000), text = "连接个数" };

        Assert.Equal("""{"f":{"_val":1500000},"g":{"_val":500000},"n":7,"text":"连接个数"}""", JsonUtil.ToJson(s));
    }

    [Fact]
    public void WritesEveryMathTypeByItsPublicFieldsOnly()
    {
        var all = new AllMathTypes
        {
            f = new LFloat(true, -1),
            v2 = new LVector2(true, 1, 2),
            v3 = new LVector3(true, 3, 4, 5),
            q = LQuaternion.identity,
            m = LMatrix33.identity,
            i2 = new LVector2Int(6, 7),
            i3 = new LVector3Int(8, 9, 10),
            rect = new LRect { x = LFloat.one, y = LFloat.zero, xMax = new LFloat(2), yMax = LFloat.half },
            list = [LFloat.one],
            Property = LFloat.half,
        };

        string json = JsonUtil.ToJson(all);

        // The property comes before the fields although it is declared last. Matrix entries are
        // bare raw integers listed column by column, so the identity shows 1000000 at m00, m11 and
        // m22. Computed properties of the structs must not appear.
        Assert.Equal(
            """{"Property":{"_val":500000},"f":{"_val":-1},"v2":{"_x":1,"_y":2},"v3":{"_x":3,"_y":4,"_z":5}"""
            + ""","q":{"x":{"_val":0},"y":{"_val":0},"z":{"_val":0},"w":{"_val":1000000}}"""
            + ""","m":{"m00":1000000,"m10":0,"m20":0,"m01":0,"m11":1000000,"m21":0,"m02":0,"m12":0,"m22":1000000}"""
            + ""","i2":{"m_X":6,"m_Y":7},"i3":{"m_X":8,"m_Y":9,"m_Z":10}"""
            + ""","rect":{"x":{"_val":1000000},"y":{"_val":0},"xMax":{"_val":2000000},"yMax":{"_val":500000}}"""
            + ""","list":[{"_val":1000000}]}""",
            json);

        AllMathTypes back = JsonUtil.ToObject<AllMathTypes>(json)!;
        // Writing the object again and comparing text covers each member at once, so a value lost
        // while reading shows up here.
        Assert.Equal(json, JsonUtil.ToJson(back));
    }

    [Fact]
    public void ExtensionWritesNullAsNullText()
    {
        object? nothing = null;

        // The call is legal on a null reference because ToJson is an extension method and receives
        // the null as an argument.
        Assert.Equal("null", nothing.ToJson());
        Assert.Equal("""{"_x":0,"_y":0}""", LVector2.zero.ToJson());
    }

    /// <summary>
    /// Plain numbers are scaled exactly and cut toward zero: 0.0000015 is 1.5 raw units and gives
    /// 1, its negative gives -1. The long mantissa with e-30 is 0.123456789..., hence 123456, so
    /// digits and exponent have to be combined before any range check. The last two rows are the
    /// exact ends of long. An object without _val gives 0, and its unknown members are skipped
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("""{"_val":500000}""", 500000)]
    [InlineData("""{"_val":-3,"other":[1,{"a":2}]}""", -3)]
    [InlineData("""{}""", 0)]
    [InlineData("3", 3000000)]
    [InlineData("-2", -2000000)]
    [InlineData("1.5", 1500000)]
    [InlineData("-0.25", -250000)]
    [InlineData("0.0000015", 1)]
    [InlineData("-0.0000015", -1)]
    [InlineData("0.1", 100000)]
    [InlineData("1e2", 100000000)]
    [InlineData("2.5E-1", 250000)]
    [InlineData("123456789012345678901234567890e-30", 123456)]
    [InlineData("1e-1000000", 0)]
    [InlineData("9223372036854.775807", long.MaxValue)]
    [InlineData("-9223372036854.775808", long.MinValue)]
    public void ReadsScalarsInEveryAcceptedForm(string scalar, long raw)
    {
        Scalars s = JsonUtil.ToObject<Scalars>("""{"f":""" + scalar + "}")!;

        Assert.Equal(raw, s.f._val);
    }

    /// <summary>
    /// A raw value must be an integer, and strings, null and arrays are no scalars.
    /// 9223372036854.775808 lies one raw unit above long.MaxValue and must be refused, not wrapped
    /// or clamped. The row with a single closing brace leaves the outer object unfinished.
    /// </summary>
    [Theory]
    [InlineData("""{"f":{"_val":1.5}}""")]
    [InlineData("""{"f":"1"}""")]
    [InlineData("""{"f":null}""")]
    [InlineData("""{"f":9223372036854.775808}""")]
    [InlineData("""{"f":1e30}""")]
    [InlineData("""{"f":{"_val":1}""")]
    [InlineData("""{"f":[1]}""")]
    public void RefusesMalformedScalars(string json)
    {
        Assert.Throws<JsonException>(() => JsonUtil.ToObject<Scalars>(json));
    }

    [Fact]
    public void MembersMissingFromTheTextKeepTheConstructorValues()
    {
        // An unknown member is skipped with its content, and a $type inside it has no effect on
        // what is created.
        Scalars s = JsonUtil.ToObject<Scalars>("""{"f":{"_val":1},"unknown":{"$type":"System.Object"}}""")!;

        Assert.Equal(1, s.f._val);
        Assert.Equal(LFloat.half, s.g);
        Assert.Equal(7, s.n);
    }

    /// <summary>
    /// The name decides the scale: _x takes a raw integer, while x takes a scalar in either form,
    /// so "y":{"_val":2} stays 2 but "z":0.5 becomes 500000. When both names of one component
    /// occur, the later one wins, as 2000000 over -7 shows. Missing components are 0.
    /// </summary>
    [Theory]
    [InlineData("""{"_x":1,"_y":2,"_z":3}""", 1, 2, 3)]
    [InlineData("""{"x":1,"y":{"_val":2},"z":0.5}""", 1000000, 2, 500000)]
    [InlineData("""{"_x":-7,"x":2}""", 2000000, 0, 0)]
    [InlineData("""{"z":-1.25,"normalized":{"_x":9}}""", 0, 0, -1250000)]
    public void ReadsVectorsInEveryAcceptedForm(string vector, long x, long y, long z)
    {
        NavShape shape = JsonUtil.ToObject<NavShape>("""{"pathVertices":[""" + vector + "]}")!;

        Assert.Equal(new LVector3(true, x, y, z), Assert.Single(shape.pathVertices!));
    }

    [Fact]
    public void ReadsANavMeshShapedRecordWithMixedForms()
    {
        // Each vertex uses another form: raw names, plain numbers, then a mix within one vector.
        // The 10 in the second and the raw 10000000 in the third mean the same length.
        const string text = """
            {
              "pathTriangles": [0, 1, 2],
              "pathVertices": [ {"_x":0,"_y":0,"_z":0}, {"x":10,"y":0,"z":0}, {"x":{"_val":0},"y":1.5,"z":{"_val":10000000}} ],
              "startX": -12,
              "mapID": 3
            }
            """;

        NavShape shape = JsonUtil.ToObject<NavShape>(text)!;

        // agentRadius is absent from the text, so the initializer's value must survive.
        Assert.Equal(LFloat.half, shape.agentRadius);
        Assert.Equal([0, 1, 2], shape.pathTriangles!);
        Assert.Equal(
            [LVector3.zero, new LVector3(true, 10000000, 0, 0), new LVector3(true, 0, 1500000, 10000000)],
            shape.pathVertices!);
        Assert.Equal(new LFloat(-12), shape.startX);
        Assert.Equal(3, shape.mapID);
    }

    [Fact]
    public void ReadsQuaternionMatrixAndIntegerVectorMembersByName()
    {
        // Scaling follows the member's type: w is fixed point, so 1 reads as 1.0, while the matrix
        // and integer vectors take the number unscaled, so m22 is raw 4. Integer vectors accept
        // both x and m_Y style names.
        AllMathTypes all = JsonUtil.ToObject<AllMathTypes>(
            """{"q":{"w":1,"x":{"_val":5}},"m":{"m22":4,"m01":-2},"i2":{"x":3,"m_Y":-4},"rect":{"xMax":2.5}}""")!;

        Assert.Equal(new LQuaternion(new LFloat(true, 5), LFloat.zero, LFloat.zero, LFloat.one), all.q);
        Assert.Equal(4, all.m.m22);
        Assert.Equal(-2, all.m.m01);
        // Entries left out are zero; a partly given matrix is not filled up from the identity.
        Assert.Equal(0, all.m.m00);
        Assert.Equal(new LVector2Int(3, -4), all.i2);
        Assert.Equal(new LFloat(true, 2500000), all.rect.xMax);
    }
}
