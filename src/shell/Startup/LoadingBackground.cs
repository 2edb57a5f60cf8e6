using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// The loading background both the start scene and the release tool put up: made from the
/// loading-background bundle, fitted to the screen, kept across scene loads, and finally moved
/// behind the gameplay module's main UI. Main thread only.
/// </summary>
internal static class LoadingBackground
{
    /// <summary>The view's name in the bundle and of the instance made from it.</summary>
    internal const string ViewName = "LoadingBgUI";

    /// <summary>Makes the background from <paramref name="template"/> under <paramref name="parent"/>.</summary>
    internal static RectTransform Place(GameObject template, RectTransform? parent)
    {
        GameObject bg = GameObject.Instantiate(template, parent);
        bg.Name = ViewName;
        UIApaptiveUtility.SetLoadingBgView(bg.Transform);
        GameObject.DontDestroyOnLoad(bg);
        return bg.Transform;
    }

    /// <summary>Makes <paramref name="bg"/>, when it still exists, the first child of <paramref name="mainUi"/>'s parent.</summary>
    internal static void MoveBehind(RectTransform? bg, GameObject mainUi)
    {
        if (bg is not null && !bg.GameObject.IsDestroyed)
        {
            bg.SetParent(mainUi.Transform.Parent, worldPositionStays: true);
            bg.SetAsFirstSibling();
        }
    }
}
