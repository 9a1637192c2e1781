using DispatchDesk.Game.Authoring;
using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Ui;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>A returning player's first call played in the real window with the mouse, at the smallest and the usual
/// window size, up to the dispatch: the map shows its names, and the incident marker's tag names the call's place.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class MapNamesWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-names-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void At_the_dispatch_the_map_shows_its_names_and_the_marker_tag_names_the_place(int width, int height)
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        string played = Path.Combine(_folder, "played"), twinned = Path.Combine(_folder, "twin");
        SeatedPlayer.Seed(played);
        SeatedPlayer.Seed(twinned);
        using var twin = GameplayTwin.Start(twinned, GameScenes.Gameplay, width, height);
        using var window = WindowSession.Start(played, "--scene", GameScenes.Gameplay, "--size", $"{width}x{height}");

        var call = WindowPlay.AcceptAndWinByDispatch(window, twin);
        var seat = twin.Registry._ScreenMover!;
        twin.Until("the seat turns to the map with the marker shown",
            () => twin.Levels.EmergencyIcon!.ActiveSelf && seat.ScreenNumber == 1 && MathF.Abs(seat.Transform.EulerAngles.Y - 180f) < 0.05f);

        var tag = twin.Levels.EmergencyIconTag!;
        var plate = tag.GetComponent<Image>()!;
        var shot = window.ShotUntil("the marker's tag", s => twin.Shows(s, plate));

        string place = call.Meta[LevelContent.LocationKey];
        Assert.Equal(place, tag.Text!.Text);
        Assert.True(LettersIn(shot, twin.Box(tag.SceneObject)) >= 20, $"the tag should show the letters of '{place}' in {window.LastShotPath}");
        var names = twin.Levels.EmergencyIcon!.Transform.Parent!.Find("Map Names")!.SceneObject.GetComponentsInChildren<Label>();
        foreach (string name in new[] { place, "Sallow General", "River Sallow" })
        {
            var label = names.Single(l => l.Text == name);
            Assert.True(LettersIn(shot, twin.Box(label.SceneObject)) >= 12, $"the map should show '{name}' in {window.LastShotPath}");
        }
    }


    // Letters are lighter than what they are written on (the commonest colour of their box), by a clear step. The box
    // is taken a little wide, as the window may still be a frame or two behind the twin's view.
    private static int LettersIn(PngPicture shot, (int Left, int Top, int Right, int Bottom) box)
    {
        const int slack = 3;
        var pixels = new List<(byte R, byte G, byte B, byte A)>();
        for (int y = Math.Max(0, box.Top - slack); y < Math.Min(shot.Height, box.Bottom + slack); y++)
            for (int x = Math.Max(0, box.Left - slack); x < Math.Min(shot.Width, box.Right + slack); x++)
                pixels.Add(shot[x, y]);
        if (pixels.Count == 0) return 0;
        static float Light((byte R, byte G, byte B, byte A) p) => 0.3f * p.R + 0.59f * p.G + 0.11f * p.B;
        float ground = Light(pixels.GroupBy(p => p).MaxBy(g => g.Count())!.Key);
        return pixels.Count(p => Light(p) > ground + 40f);
    }
}
