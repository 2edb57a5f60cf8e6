namespace Zezirevu.Tests;

/// <summary>
/// Why a test that opens a real window cannot run here, or none. Without a display it is reported
/// skipped, never passed; under CI (the variable <c>CI</c> set) nothing is skipped, so a missing
/// display or tool fails the test when it tries to use it instead of hiding it.
/// </summary>
internal static class WindowNeeds
{
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The reason to skip, or null to run.</summary>
    public static string? SkipReason(bool pointer)
    {
        if (UnderCi)
        {
            return null;
        }

        if (!HasDisplay)
        {
            return "no display (DISPLAY is empty); ./test.sh runs these under xvfb-run";
        }

        return pointer && FindOnPath("xdotool") is null ? "xdotool is not installed (apt-get install xdotool)" : null;
    }

    /// <summary>The full path of an executable on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}

/// <summary>A fact that opens a real window; with <see cref="Pointer"/> it also drives the real pointer with xdotool.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class WindowFactAttribute : FactAttribute
{
    public bool Pointer { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? WindowNeeds.SkipReason(Pointer);
        set => base.Skip = value;
    }
}

/// <summary>A theory that opens a real window; see <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public override string? Skip { get => base.Skip ?? WindowNeeds.SkipReason(pointer: false); set => base.Skip = value; }
}
