using DispatchDesk.Game.Audio;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Game.State;

/// <summary>Prepares the gameplay scene when it starts (the body for tutorial mode, the ambience, the level shown, the
/// first-run panels) and keeps the route-erasing stamps going each frame. One per load of the gameplay scene.</summary>
public sealed class GameManager : Component
{
    public SceneObject? Player_Parent;   // authored; kept because the game's design names it, though nothing reads it
    public SceneObject? RootPlayer;      // authored: the walking body
    public SceneObject? Player;          // authored: the seated view rig
    public Desk.ScreenMover? _ScreenMover;  // authored; kept because the game's design names it, though nothing reads it
    public Level_Manager? _Level_Manager;
    public Item_Sound_Behaviour? GameplaySounds;   // authored; kept because the game's design names it, though nothing reads it

    private void Awake()
    {
        if (!StaticVariables.TutorialDone)
        {
            Player?.SetActive(false);
            RootPlayer?.SetActive(true);
        }
    }

    private void Start()
    {
        var music = BG_Music_Manager.Instance;
        music?.Update_Music(BG_All_Audio_Clips.GameplayAmbiantSound);
        var registry = ReferenceManager.instance!;
        _Level_Manager = registry._Level_Manager;

        int sitting = Settings.GetInt(StaticVariables.isSitting);
        int tutorial = Settings.GetInt(StaticVariables.Tutorial_Pref);
        var noise = Item_Sound_Behaviour.Instance?.BGNoise;
        if (sitting == 1 && tutorial != 0)
        {
            music?.AdjustVolume(0.1f);
            noise?.Stop();
        }
        else if (sitting != 1 && tutorial != 0)
        {
            noise?.Play();
            music?.AdjustVolume(0.005f);
        }
        else music?.AdjustVolume(0.005f);

        if (StaticVariables.TutorialDone) _Level_Manager!.Level_update(StaticVariables.LevelID);
        else
        {
            _Level_Manager!.Level_update(_Level_Manager.Level.Count - 1);
            var ui = registry._UI_Handler!;
            if (Settings.GetInt(StaticVariables.RulesDone) == 1) ui.Tutorial?.SetActive(true);
            ui.PauseButton?.SceneObject.SetActive(false);
        }
        if (Settings.GetInt(StaticVariables.RulesDone) == 0) registry._Rules?.InstructionPanel?.SetActive(true);
    }

    private void Update()
    {
        var eraser = ReferenceManager.instance?._PathEraser;
        if (eraser is not null && eraser.MaskStarter) StartRoutine(eraser.SpriteEraser());
    }
}
