/*
 * Runs the type and field scans of ReflectionUtility against a small class hierarchy declared
 * here. Each fixture class stands for one case, such as abstract, marked as ignored, tagged, or
 * tagged only through its base, and the tests compare the names found with exact lists. A new type
 * derived from ScanBase or implementing IScanFixture therefore changes the expected results.
 */
using System.Reflection;
using System.Reflection.Emit;
using Zezirevu.Util;
using static Zezirevu.Util.ReflectionUtility;

namespace Zezirevu.Tests.Reflection;

// A small hierarchy the scans are run against.
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ScanTagAttribute : Attribute
{
}

public interface IScanFixture
{
}

public abstract class ScanBase : IScanFixture
{
}

/// <summary>
/// The only class that carries the tag itself; ScanGrandChild has it merely by inheritance, which
/// separates the two attribute scans.
/// </summary>
[ScanTag]
public class ScanDerived : ScanBase
{
}

public class ScanGrandChild : ScanDerived
{
}

[ReflectionSearchIgnore]
public class ScanIgnored : ScanBase
{
}

public abstract class ScanAbstractChild : ScanBase
{
}

/// <summary>
/// Each field is one case for the scan for ScanBase: exact type, derived type, either of them
/// marked, a wider interface type, and a static field. Only exact, exactButMarked and derived are
/// expected back.
/// </summary>
public class ScanHolder
{
    public ScanBase? exact;
    [ReflectionSearchIgnore] public ScanBase? exactButMarked;
    /// <summary>
    /// Private on purpose: the scan has to find non-public instance fields.
    /// </summary>
    private ScanDerived? derived = null;
    [ReflectionSearchIgnore] public ScanDerived? derivedButMarked;
    public IScanFixture? other;
    public static ScanBase? notAnInstanceField;

    public ScanDerived? Derived => derived;
}

public class ReflectionUtilityTests
{
    /// <summary>
    /// Sorted by ordinal, so the tests do not depend on the order in which types are discovered;
    /// duplicates are kept and would fail the comparison.
    /// </summary>
    private static string[] Names(IEnumerable<MemberInfo> members) => [.. members.Select(m => m.Name).Order(StringComparer.Ordinal)];

    [Fact]
    public void ScansTheProgramsOwnModules()
    {
        Type[] types = ReflectionUtility.GetTypes();

        Assert.Contains(typeof(ScanDerived), types);
        Assert.Contains(typeof(JsonUtil), types);
        // Framework types stay out because the scan covers only assemblies that IsProgramModule
        // accepts.
        Assert.DoesNotContain(typeof(string), types);
        Assert.True(IsProgramModule(typeof(JsonUtil).Assembly));
        Assert.False(IsProgramModule(typeof(object).Assembly));
    }

    [Fact]
    public void SecondScanAnswersTheCachedListEvenAfterAModuleIsLoaded()
    {
        Type[] first = ReflectionUtility.GetTypes();
        // Spoils the returned array. The second call must not show this change, so callers get a
        // copy and not the cached list itself.
        first[0] = typeof(string);

        // The assembly name begins with Zezirevu, so the filter accepts it. Its type is then
        // missing from the second scan because of the cache, not because of the filter.
        AssemblyBuilder late = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Zezirevu.LateModule"), AssemblyBuilderAccess.Run);
        Type lateType = late.DefineDynamicModule("Zezirevu.LateModule").DefineType("LateType", TypeAttributes.Public).CreateType();
        Assert.True(IsProgramModule(late));

        Type[] second = ReflectionUtility.GetTypes();

        Assert.DoesNotContain(lateType, second);
        Assert.NotSame(first, second);
        Assert.NotEqual(typeof(string), second[0]);
        Assert.Equal(first.Length, second.Length);
    }

    [Fact]
    public void SubTypesLeaveOutTheBaseAbstractAndIgnoredClasses()
    {
        Assert.Equal([nameof(ScanDerived), nameof(ScanGrandChild)], Names(GetSubTypes(typeof(ScanBase))));
        // The attribute filter counts only a tag declared on the class itself, so ScanGrandChild
        // drops out although the attribute is inheritable.
        Assert.Equal([nameof(ScanDerived)], Names(GetSubTypes(typeof(ScanBase), typeof(ScanTagAttribute))));
    }

    [Fact]
    public void AttributeScanCountsBaseAttributesOnlyWhenAsked()
    {
        Assert.Equal([nameof(ScanDerived)], Names(GetAttriTypes(typeof(ScanTagAttribute), false)));
        Assert.Equal([nameof(ScanDerived), nameof(ScanGrandChild)], Names(GetAttriTypes(typeof(ScanTagAttribute), true)));
    }

    [Fact]
    public void InterfaceScanIncludesTheInterfaceAndAbstractTypes()
    {
        // Unlike the subclass scan, this one filters nothing: the interface itself, abstract
        // classes and the class marked as ignored are all returned.
        Assert.Equal(
            [nameof(IScanFixture), nameof(ScanAbstractChild), nameof(ScanBase), nameof(ScanDerived), nameof(ScanGrandChild), nameof(ScanIgnored)],
            Names(GetInterfaces(typeof(IScanFixture))));
    }

    [Fact]
    public void FieldScanKeepsExactTypesEvenWhenMarkedButNotMarkedDerivedOnes()
    {
        // The ignore mark works only on fields of a derived type. exactButMarked stays because its
        // type equals the requested one, while derivedButMarked is dropped.
        Assert.Equal(["derived", "exact", "exactButMarked"], Names(GetFieldsOfType(typeof(ScanHolder), typeof(ScanBase))));
    }
}
