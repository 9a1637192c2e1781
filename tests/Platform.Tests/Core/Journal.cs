using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Hosting;

namespace DispatchDesk.Platform.Tests.Core;

/// <summary>What the test components did, in order.</summary>
internal static class Journal
{
    public static readonly List<string> Lines = new();

    public static void Write(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    public static string[] Where(string contains) => Lines.Where(l => l.Contains(contains, StringComparison.Ordinal)).ToArray();
}

/// <summary>Records every lifecycle handler it gets, as "name.Handler".</summary>
internal class Recorder : Component
{
    public string Tag = "";

    private string Id => Tag.Length > 0 ? Tag : Name;

    private void Awake() => Journal.Write($"{Id}.Awake");

    private void OnEnable() => Journal.Write($"{Id}.OnEnable");

    private void Start() => Journal.Write($"{Id}.Start");

    private void Update() => Journal.Write($"{Id}.Update");

    private void LateUpdate() => Journal.Write($"{Id}.LateUpdate");

    private void OnDisable() => Journal.Write($"{Id}.OnDisable");

    private void OnDestroy() => Journal.Write($"{Id}.OnDestroy");
}

/// <summary>A fresh headless program with one scene ("Test") built by the given authoring.</summary>
internal sealed class TestWorld : IDisposable
{
    public readonly HeadlessHost Host;

    public TestWorld(Action? build = null, float frameTime = 1f / 60f)
    {
        Journal.Clear();
        Host = new HeadlessHost(frameTime: frameTime);
        Host.Scenes.Register("Test", build ?? (() => { }));
    }

    /// <summary>Loads the scene and steps its first frame.</summary>
    public TestWorld Started()
    {
        Host.Start("Test");
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
