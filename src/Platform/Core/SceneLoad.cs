namespace DispatchDesk.Platform.Core;

/// <summary>A scene being loaded in the background. <see cref="Progress"/> climbs to 0.9 over a few frames; the
/// scene then replaces the current one at the start of a later frame, once <see cref="AllowActivation"/> is set.
/// A routine that yields it resumes in the frame the new scene started.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, long requestedInFrame)
    {
        SceneName = sceneName;
        RequestedInFrame = requestedInFrame;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowActivation { get; set; } = true;

    internal long RequestedInFrame { get; }

    internal long ReadyInFrame { get; set; } = -1;
}
