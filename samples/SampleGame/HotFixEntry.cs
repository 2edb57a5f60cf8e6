using Zezirevu.Engine;
using Zezirevu.SampleGame;

/// <summary>
/// The gameplay module's entry point: the host calls <see cref="Start"/> once after loading the
/// module. It lives in the global namespace because the host looks the type up as "HotFixEntry".
/// </summary>
public static class HotFixEntry
{
    /// <summary>
    /// Builds the game's screen under the host's canvas. The object named "MainUI_0" tells the host
    /// that the main screen exists: it then moves the loading background behind it.
    /// </summary>
    public static void Start()
    {
        ConsoleLog.Info("HotFixEntry.Start");
        GameObject canvas = GameObject.Find("Canvas") ?? throw new InvalidOperationException("the host has no canvas");

        // The update screen has done its work; the game takes the screen over.
        GameObject.Destroy(GameObject.Find("HotFixUI"));

        var root = new GameObject("GameRoot", canvas.Transform);
        root.Transform.StretchToParent();
        var main = new GameObject("MainUI_0", root.Transform);
        main.Transform.StretchToParent();
        main.AddComponent<ArenaGame>();
    }
}
