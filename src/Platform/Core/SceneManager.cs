namespace DispatchDesk.Platform.Core;

/// <summary>The registered scenes of one engine and the loads between them. A load lands at the start of the next
/// frame (or, in the background, a few frames later); objects kept across loads stay.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action Build)> _registry = new();
    private readonly List<SceneLoad> _background = new();
    private string? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    public event Action<string>? Loaded;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many frames a background load takes to reach 0.9.</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    public IReadOnlyList<string> RegisteredNames => _registry.Select(r => r.Name).ToList();

    /// <summary>Registers the authoring of a scene: <paramref name="build"/> creates every object and sets every
    /// authored field; no handler runs until it has returned.</summary>
    public void Register(string name, Action build)
    {
        if (_registry.Any(r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase)))
            throw new InvalidOperationException($"A scene named '{name}' is already registered");
        _registry.Add((name, build));
    }

    public void Load(string name)
    {
        var entry = Resolve(name);
        if (entry is null) return;
        _pending = entry.Value.Name;
    }

    public SceneLoad? LoadInBackground(string name)
    {
        var entry = Resolve(name);
        if (entry is null) return null;
        var load = new SceneLoad(entry.Value.Name, _engine.Clock.FrameCount);
        _background.Add(load);
        return load;
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Warning($"KeepAcrossLoads only works on root objects; '{obj.Name}' has a parent");
            return;
        }
        obj.KeptAcrossLoads = true;
    }

    public List<T> FindActive<T>() where T : class => _engine.FindActive<T>();

    public T? FindFirstActive<T>() where T : class => _engine.FindFirstActive<T>();

    /// <summary>Row 2: completes a swap that is due.</summary>
    internal void CompleteDueSwap()
    {
        if (_pending is { } name)
        {
            _pending = null;
            Swap(name);
            return;
        }
        if (_background.Count == 0) return;
        var head = _background[0];
        long frame = _engine.Clock.FrameCount;
        if (head.ReadyInFrame < 0)
        {
            if (frame <= head.RequestedInFrame) return;
            head.Progress = MathF.Min(0.9f, head.Progress + 0.9f / Math.Max(1, BackgroundLoadFrames));
            if (head.Progress >= 0.9f - 1e-6f)
            {
                head.Progress = 0.9f;
                head.ReadyInFrame = frame;
            }
            return;
        }
        if (!head.AllowActivation || frame <= head.ReadyInFrame) return;
        _background.RemoveAt(0);
        Swap(head.SceneName);
        head.Progress = 1f;
        head.IsDone = true;
    }

    private void Swap(string name)
    {
        _engine.TearDownScene();
        ActiveSceneName = name;
        var build = _registry.First(r => r.Name == name).Build;
        _engine.BuildScene(name, build);
        try
        {
            Loaded?.Invoke(name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"a handler of the loading of '{name}'");
        }
    }

    private (string Name, Action Build)? Resolve(string name)
    {
        string plain = Path.GetFileNameWithoutExtension(name);
        foreach (var entry in _registry)
            if (string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(entry.Name, plain, StringComparison.OrdinalIgnoreCase))
                return entry;
        Log.Error($"Scene '{name}' couldn't be loaded: no scene of that name is registered");
        return null;
    }
}
