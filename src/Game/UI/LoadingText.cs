using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Game.UI;

/// <summary>Writes the loading bar's fill as "Loading: N%" while loading. Lives with the loading screen.</summary>
public sealed class LoadingText : Component
{
    public Image? fillImage;   // authored: the bar
    public Label? _Text;
    public float Amount;
    public bool isLoading;

    private void Start() => _Text = GetComponent<Label>();

    private void Update()
    {
        if (!isLoading || fillImage is null || _Text is null) return;
        Amount = MathX.Round(fillImage.FillAmount * 100f);
        _Text.Text = "Loading: " + Amount.ToString("0") + "%";
    }
}
