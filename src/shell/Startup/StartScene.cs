using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>The start scene, built in code: a canvas root, a UI camera and the <see cref="GameEntry"/> object.</summary>
public static class StartScene
{
    /// <summary>
    /// Builds the start scene in the current runtime. The canvas is a root of its own, not a child
    /// of the entry's object, so it outlives the entry's destruction at the hand-over.
    /// </summary>
    public static GameEntry Build()
    {
        var canvasObj = new GameObject("Canvas");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.FitToScreen(Screen.Width, Screen.Height);
        GameObject.DontDestroyOnLoad(canvasObj);
        var cameraObj = new GameObject("UICamera");
        Camera camera = cameraObj.AddComponent<Camera>();
        GameObject.DontDestroyOnLoad(cameraObj);
        var entryObj = new GameObject("GameEntry");
        return entryObj.AddComponent(new GameEntry { m_Canvas = canvas, m_UICamera = camera });
    }
}
