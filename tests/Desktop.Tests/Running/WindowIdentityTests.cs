using System.Globalization;
using System.Text.Json;
using DispatchDesk.Game.Authoring;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Desktop.Tests.Running;

/// <summary>What the desktop reads off the real window: the class the desktop entry names, the game's icon, and the
/// VSync and frame cap the stored settings ask for. Each test gets its own data folder.</summary>
[Collection(RealProgramCollection.Name)]
public sealed class WindowIdentityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dispatch-desk-identity-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_window_carries_the_games_icon_and_the_class_its_desktop_entry_names()
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        Skip.IfNot(WindowSession.CanReadSizeHints, "needs xprop (apt package x11-utils) to read the window's properties");
        string? repository = PackageTests.RepositoryRoot();
        Skip.If(repository is null, "the tests do not run inside the repository, so there is no desktop entry to read");
        var entry = File.ReadAllLines(Path.Combine(repository!, "packaging", "dispatch-desk.desktop"));
        string named = Assert.Single(entry, l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];

        using var window = WindowSession.Start(_folder, "--scene", GameScenes.Home);

        Assert.Equal($"WM_CLASS = \"{named}\", \"{named}\"", window.Property("WM_CLASS"));
        Assert.Equal($"WM_NAME = \"{GameWindow.Title}\"", window.Property("WM_NAME"));
        var icon = window.Property("_NET_WM_ICON", "32c")["_NET_WM_ICON = ".Length..]
            .Split(',', StringSplitOptions.TrimEntries).Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        int side = GameWindow.IconSide;
        Assert.Equal([(uint)side, (uint)side], icon[..2]);
        Assert.Equal(2 + side * side, icon.Length);
        // ARGB, top row first.
        (uint A, uint R, uint G, uint B) Pixel(int x, int y)
        {
            uint p = icon[2 + y * side + x];
            return (p >> 24, p >> 16 & 0xff, p >> 8 & 0xff, p & 0xff);
        }
        foreach (var (x, y) in new[] { (0, 0), (side - 1, 0), (0, side - 1), (side - 1, side - 1) })
            Assert.True(Pixel(x, y).A <= 32, $"corner ({x}, {y}) should be clear: {Pixel(x, y)}");
        Assert.Equal(255u, Pixel(side / 2, side / 2).A);
        // The red incident marker, where the game's icon code puts it (its units run up from the bottom).
        var marker = Pixel((int)(40f / GameIcon.Side * side), (int)((1f - 41.5f / GameIcon.Side) * side));
        Assert.True(marker is { A: 255, R: > 200, G: < 120, B: < 120 }, $"the marker should be red: {marker}");
    }

    public static TheoryData<int, int, string> Pacing => new()
    {
        // stored VSync, stored frame cap (an index of the card's choices), what the window says it applied
        { 1, 1, GameWindow.Pacing(true, 60) },
        { 0, 0, GameWindow.Pacing(false, 30) },
        { 0, 2, GameWindow.Pacing(false, 0) },
    };

    [SkippableTheory]
    [MemberData(nameof(Pacing))]
    public void The_window_paces_its_frames_as_the_stored_settings_ask(int vsync, int cap, string said)
    {
        Skip.If(WindowSession.WhyNot is not null, WindowSession.WhyNot);
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName),
            JsonSerializer.Serialize(new Dictionary<string, int> { ["Window_VSync"] = vsync, ["Window_FrameCap"] = cap }));

        using var window = WindowSession.Start(_folder, "--scene", GameScenes.Home);

        window.WaitForLine(said);
    }
}
