using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Authoring;

/// <summary>Raises its event at its scene start, after the managers authored before it have started: how a scene
/// starts something no manager starts by itself (the call screen's first countdown). Lives with its scene.</summary>
public sealed class SceneStartEvent : Component
{
    public UiEvent Started = new();

    private void Start() => Started.Invoke();
}
