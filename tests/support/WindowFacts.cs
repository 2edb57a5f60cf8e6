using System.Diagnostics;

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

        // A pointer test brings its own virtual display, so that no other window is under the pointer.
        if (pointer)
        {
            return FindOnPath("Xvfb") is null || FindOnPath("xdotool") is null ? "Xvfb or xdotool is not installed (apt-get install xvfb xdotool)" : null;
        }

        return HasDisplay ? null : "no display (DISPLAY is empty); ./test.sh runs these under xvfb-run";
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

/// <summary>A fact that opens a real window; with <see cref="Pointer"/> it drives the real pointer with xdotool on a <see cref="PrivateDisplay"/>.</summary>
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

/// <summary>
/// A virtual X display of the test's own (Xvfb), made the process's display while it lives, with
/// the real pointer driven by xdotool. Windows of tests running in other processes are elsewhere,
/// so a click reaches the test's window and nothing else. Window tests of one process run one at a
/// time (raylib has one window per process), so switching the process's display is safe.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string? _previous = Environment.GetEnvironmentVariable("DISPLAY");

    public PrivateDisplay(int width = 1280, int height = 720)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", $"{width}x{height}x24"])
        {
            start.ArgumentList.Add(arg);
        }

        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _ = _server.StandardError.ReadToEndAsync();

        // Xvfb writes the display number it took once it is ready for clients.
        Task<string?> number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb gave no display number");
        }

        Name = ":" + number.Result.Trim();
        SetDisplay(Name);
    }

    /// <summary>The display's name, such as ":5".</summary>
    public string Name { get; private set; } = string.Empty;

    /// <summary>Starts xdotool with <paramref name="args"/> on this display; the caller waits for it (and keeps the frames going if it must).</summary>
    public Process StartXdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        args.ToList().ForEach(start.ArgumentList.Add);
        return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
    }

    /// <summary>Clicks the left button once (press and release at once, as a quick click or a tap does) at a point of the window titled <paramref name="title"/>.</summary>
    public void Click(string title, float x, float y)
    {
        using Process xdotool = StartXdotool("search", "--name", "^" + title + "$", "mousemove", "--window", "%1", ((int)MathF.Round(x)).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)MathF.Round(y)).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");
        Task<string> error = xdotool.StandardError.ReadToEndAsync();
        if (!xdotool.WaitForExit(20_000) || xdotool.ExitCode != 0)
        {
            throw new InvalidOperationException("xdotool failed: " + error.Result);
        }
    }

    /// <summary>Sets DISPLAY for managed and native readers alike: the window library reads the C environment, which the managed setter leaves alone.</summary>
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        _ = value is null ? NativeEnvironment.unsetenv("DISPLAY") : NativeEnvironment.setenv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        if (Name.Length > 0)
        {
            SetDisplay(_previous);
            Name = string.Empty;
        }

        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(10_000);
        }

        _server.Dispose();
    }
}

internal static partial class NativeEnvironment
{
    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    internal static partial int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    internal static partial int unsetenv(string name);
}
