using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zezirevu.Engine;

/// <summary>
/// Sees every left-button press of the window as it arrives, so that a press and its release
/// that reach the app within one input poll (a quick click, a touchpad tap) still count once.
/// Raylib keeps only the button's state at the end of each poll, and its gesture layer, though fed
/// event by event, forgets a tap at the release that follows it in the same poll; so the hook
/// chains the window library's mouse-button callback in front of raylib's own: raylib still gets
/// every event first, and the hook queues the pointer position of each press. The shipped raylib
/// library exports none of its window-library functions, but on Linux it keeps its symbol table:
/// the two functions needed are found there, placed by an exported function of the same file, and
/// the callback they report is checked to be raylib's own before anything is chained. Where that
/// fails (another build, another system) the hook is not installed and the window falls back to
/// one press per frame. Raylib has one window per process, so one hook is active at a time; the
/// callback runs on the main thread, inside raylib's poll at the end of a frame.
/// </summary>
internal sealed unsafe class MouseButtonHook : IDisposable
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static MouseButtonHook? s_active;

    private readonly Queue<Vector2> _presses = new();
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    private MouseButtonHook(delegate* unmanaged[Cdecl]<nint, nint, nint> setCallback, nint window, nint raylibCallback)
    {
        _setCallback = setCallback;
        _window = window;
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)raylibCallback;
    }

    /// <summary>Chains the hook onto the open window; null (and a log line) when this raylib build does not allow it.</summary>
    public static MouseButtonHook? TryInstall()
    {
        if (s_active is not null)
        {
            return null;
        }

        string? why = RaylibSymbols.Find(["glfwSetMouseButtonCallback", "glfwGetCurrentContext", "MouseButtonCallback"], out nint[] at);
        if (why is null)
        {
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at[0];
            nint window = ((delegate* unmanaged[Cdecl]<nint>)at[1])();
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
            nint previous = window == 0 ? 0 : setCallback(window, (nint)ours);
            if (previous == at[2])
            {
                s_active = new MouseButtonHook(setCallback, window, previous);
                return s_active;
            }

            // Not raylib's callback: put back whatever was there and leave the window alone.
            if (window != 0)
            {
                setCallback(window, previous);
            }

            why = "the window's mouse-button callback is not raylib's";
        }

        ConsoleLog.Warning("quick clicks may be lost: " + why);
        return null;
    }

    /// <summary>Presses since the last call, in order, in pixels with y down.</summary>
    public void DrainPresses(List<Vector2> into)
    {
        while (_presses.Count > 0)
        {
            into.Add(_presses.Dequeue());
        }
    }

    /// <summary>Gives the window back to raylib's callback alone; call before the window closes.</summary>
    public void Dispose()
    {
        if (s_active == this)
        {
            _ = _setCallback(_window, (nint)_raylibCallback);
            s_active = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        MouseButtonHook? hook = s_active;
        if (hook is null)
        {
            return;
        }

        // Raylib first: its button state, its gestures and the position it reports stay as they were.
        hook._raylibCallback(window, button, action, mods);
        if (button == LeftButton && action == Press)
        {
            // Raylib follows the cursor event by event, so this is where the press happened.
            hook._presses.Enqueue(Raylib.GetMousePosition());
        }
    }
}
