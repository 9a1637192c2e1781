using DispatchDesk.Game.Audio;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.Guidance;

/// <summary>The first-run rules panel: its page counter, page dots and page buttons, and its closing, which starts
/// the tutorial. Lives with the gameplay scene.</summary>
public sealed class Rules : Component
{
    public List<SceneObject> RuleDots = new();   // authored: the first active
    public SceneObject? InstructionPanel;        // authored
    public Button? Next, Prev;                   // authored
    public int counter = 1;

    public void NextRule()
    {
        Item_Sound_Behaviour.Instance?.ClickSound();
        if (Prev is not null && !Prev.Interactable) Prev.Interactable = true;
        if (counter < RuleDots.Count)
        {
            RuleDots[counter - 1].SetActive(false);
            RuleDots[counter].SetActive(true);
            counter++;
        }
        else Log.Debug("Next is inactive");
        if (counter == RuleDots.Count && Next is not null) Next.Interactable = false;
    }

    public void PrevRule()
    {
        Item_Sound_Behaviour.Instance?.ClickSound();
        if (Next is not null && !Next.Interactable) Next.Interactable = true;
        if (counter > 1)
        {
            RuleDots[counter - 1].SetActive(false);
            RuleDots[counter - 2].SetActive(true);
            counter--;
        }
        if (counter == 1 && Prev is not null) Prev.Interactable = false;
    }

    /// <summary>Puts the counter, the dots and both buttons on <paramref name="page"/> (counted from 0, as the pager
    /// counts), for a page the pager settled on without turning it through <see cref="NextRule"/> or
    /// <see cref="PrevRule"/>.</summary>
    public void ShowPage(int page)
    {
        if (RuleDots.Count == 0) return;
        counter = Math.Clamp(page + 1, 1, RuleDots.Count);
        for (int i = 0; i < RuleDots.Count; i++) RuleDots[i].SetActive(i == counter - 1);
        if (Prev is not null) Prev.Interactable = counter > 1;
        if (Next is not null) Next.Interactable = counter < RuleDots.Count;
    }

    /// <summary>Bound to the panel's continue control.</summary>
    public void Continue()
    {
        Item_Sound_Behaviour.Instance?.ClickSound();
        InstructionPanel?.SetActive(false);
        Settings.SetInt(StaticVariables.RulesDone, 1);
        ReferenceManager.instance?._UI_Handler?.Tutorial?.SetActive(true);
    }
}
