namespace Zezirevu.Shell.Update;

/// <summary>
/// The widgets of the update screen's view, found under its root: the dialog group "GameTipsUI"
/// with its message "GameTipsUI/Entity/Content", title "GameTipsUI/Entity/Title/Text" and the two
/// buttons "Entity/BtnGroup/CancelBtn" and "Entity/BtnGroup/ConfirmBtn" (labels in their child
/// "Content"); the bar "PctGroup/Pct", status line "PctGroup/Tips", figures "PctGroup/PctText";
/// the version label "GameVersion". Main thread only.
/// </summary>
public interface IHotFixView
{
    /// <summary>Whether the dialog group is shown.</summary>
    bool TipsVisible { get; set; }

    /// <summary>The dialog's message.</summary>
    string TipsContent { get; set; }

    /// <summary>The dialog's title.</summary>
    string TitleText { get; set; }

    /// <summary>The cancel button's label.</summary>
    string CancelLabel { get; set; }

    /// <summary>The confirm button's label.</summary>
    string ConfirmLabel { get; set; }

    /// <summary>The progress bar's fill, 0 to 1.</summary>
    float PctFill { get; set; }

    /// <summary>The status line.</summary>
    string PctTips { get; set; }

    /// <summary>The progress figures.</summary>
    string PctText { get; set; }

    /// <summary>The version label.</summary>
    string VersionText { get; set; }

    /// <summary>Gives every label of the screen the font asset named <paramref name="fontName"/>.</summary>
    void SetFont(string fontName);

    /// <summary>Raised when the cancel button is clicked.</summary>
    event Action? CancelClicked;

    /// <summary>Raised when the confirm button is clicked.</summary>
    event Action? ConfirmClicked;
}

/// <summary>What the update screen needs of the app around it. Main thread only.</summary>
public interface IUpdateScreenHost
{
    /// <summary>The app's version, for example "1.2.0".</summary>
    string AppVersion { get; }

    /// <summary>The package mark of the build.</summary>
    string? PackageMark { get; }

    /// <summary>The package platform of the build ("Android").</summary>
    string? PackagePlatform { get; }

    /// <summary>Address of the accepted-versions file "GameVersion.json".</summary>
    string GameVersionUrl { get; }

    /// <summary>Address of the package's remote version file.</summary>
    string RemoteVersionUrl { get; }

    /// <summary>Sets how many frames pass per rendered frame.</summary>
    int RenderFrameInterval { set; }

    /// <summary>A whole-number preference.</summary>
    int GetPrefInt(string key, int defaultValue);

    /// <summary>A text preference.</summary>
    string GetPrefString(string key, string defaultValue);

    /// <summary>Stores a text preference.</summary>
    void SetPrefString(string key, string value);

    /// <summary>Waits <paramref name="milliseconds"/>, resuming on the main thread.</summary>
    Task Delay(int milliseconds);

    /// <summary>Starts the loading background's freshness check without waiting for it.</summary>
    void CheckBackgroundBundle();

    /// <summary>Quits the app.</summary>
    void Quit();

    /// <summary>Ends the step (its view stays).</summary>
    void EndStep();
}
