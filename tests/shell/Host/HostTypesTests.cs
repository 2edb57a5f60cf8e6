/*
 * Pins down how MapPosData hashes, compares and prints, with a few checks on neighbouring host
 * types. Its hash is column AND row, so different cells often collide, and dictionaries depend on
 * equality to keep them apart.
 */
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell.Host;

public class MapPosDataTests
{
    /// <summary>
    /// For example 12 &amp; 10 is 1100 &amp; 1010 = 1000, or 8, and -1 has all bits set, so -1
    /// &amp; 7 gives 7.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 0)]
    [InlineData(5, 3, 1)]
    [InlineData(12, 10, 8)]
    [InlineData(-1, 7, 7)]
    [InlineData(-1, -1, -1)]
    public void Hash_is_the_and_of_the_fields(int column, int row, int hash)
    {
        var cell = new MapPosData(column, row);
        Assert.Equal(hash, cell.GetHashCode());
        // MapPosData is also its own comparer: the result comes from the argument, whatever the
        // instance called holds.
        Assert.Equal(hash, default(MapPosData).GetHashCode(cell));
        Assert.Equal(hash, new MapPosData(7, 7).GetHashCode(cell));
    }

    [Fact]
    public void Shared_hashes_are_told_apart_by_equality()
    {
        var a = new MapPosData(1, 2);
        var b = new MapPosData(2, 1);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a == b);
        Assert.True(a != b);
        Assert.False(default(MapPosData).Equals(a, b));
        Assert.True(new MapPosData(9, 9).Equals(a, new MapPosData(1, 2)));

        // Both keys hash to 1 & 2 = 0, so the lookups succeed only through Equals.
        var map = new Dictionary<MapPosData, string>(default(MapPosData)) { [a] = "a", [b] = "b" };
        Assert.Equal("a", map[new MapPosData(1, 2)]);
        Assert.Equal("b", map[new MapPosData(2, 1)]);
    }

    [Fact]
    public void Equality_with_other_objects_and_text()
    {
        var cell = new MapPosData(1, 2);
        Assert.False(cell.Equals(null));
        // The cast selects Equals(object); equal numbers in another type are not enough.
        Assert.False(cell.Equals((object)new IntStruct(1, 2)));
        Assert.True(cell.Equals((object)new MapPosData(1, 2)));
        Assert.Equal("[3][5]", new MapPosData(3, 5).ToString());
        Assert.Equal("[-1][2]", new MapPosData(-1, 2).ToString());
        Assert.Equal("[1][2]", new IntStruct(1, 2).ToString());
    }

    [Fact]
    public void Records_print_their_type_name_not_their_token()
    {
        var login = new VexSDKInfo_BaseData { PlatType = "p", Token = "secret-token", UserID = "u" };
        Assert.DoesNotContain("secret-token", login.ToString(), StringComparison.Ordinal);
        Assert.Equal("Unload", MapState.Unload.ToString());
        Assert.Throws<NotImplementedException>(() => new CustomDic().Count);
    }
}
