using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// A start-up step: shows one view from the loading-background bundle, is ticked every frame
/// while current, and ends by calling back the shell. A plain object, not a component.
/// </summary>
public abstract class GameEntryBaseProcess
{
    /// <summary>Invoked when the step ends.</summary>
    public Action? OverHandle { get; set; }

    /// <summary>The step's instantiated view, or none.</summary>
    public RectTransform? transform { get; protected set; }

    /// <summary>Path of the step's view; the asset's name is the text after the last "/".</summary>
    public abstract string m_ViewPath { get; }

    /// <summary>Whether the view is destroyed when the step ends.</summary>
    public virtual bool m_IsEndDestroy => true;

    /// <summary>The step's own set-up.</summary>
    public virtual void OnInit()
    {
    }

    /// <summary>Per-frame tick with the frame time in seconds.</summary>
    public virtual void OnUpdate(float time)
    {
    }

    /// <summary>
    /// Stores <paramref name="overhandle"/>, instantiates the view under <paramref name="parent"/>
    /// (when the path is not empty; a view the bundle lacks is logged and the step runs without
    /// one), then calls <see cref="OnInit"/>.
    /// </summary>
    public void Init(Action? overhandle, RectTransform? parent)
    {
        OverHandle = overhandle;
        if (!string.IsNullOrEmpty(m_ViewPath))
        {
            GameObject? template = LoadBgAssetBundleUtility.LoadABAssets(m_ViewPath);
            if (template is null)
            {
                ConsoleLog.Error("view missing from the loading-background bundle: " + m_ViewPath);
            }
            else
            {
                transform = GameObject.Instantiate(template, parent).Transform;
            }
        }

        OnInit();
    }

    /// <summary>Destroys the view when <see cref="m_IsEndDestroy"/>, then invokes <see cref="OverHandle"/>.</summary>
    public void ToEnd()
    {
        if (m_IsEndDestroy && transform is not null)
        {
            GameObject.Destroy(transform.GameObject);
        }

        OverHandle?.Invoke();
    }
}
