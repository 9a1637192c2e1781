using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Levels;

/// <summary>The game's level content: the twelve regular calls in play order, the tutorial call and the city map, all
/// checked when loaded. Immutable; loaded once per run and shared by every load of the gameplay scene.</summary>
public sealed class LevelContent
{
    public const int RegularCalls = 12;
    public const string TutorialId = "tutorial";

    private static LevelContent? _loaded;

    private LevelContent(IReadOnlyList<ConversationDefinition> calls, IReadOnlyList<Level_Type> services,
        ConversationDefinition tutorial, MapDefinition map)
    {
        Calls = calls;
        Services = services;
        Tutorial = tutorial;
        Map = map;
    }

    /// <summary>The regular calls; entry i is played as level id i.</summary>
    public IReadOnlyList<ConversationDefinition> Calls { get; }

    /// <summary>The service each regular call needs, by level id.</summary>
    public IReadOnlyList<Level_Type> Services { get; }

    public ConversationDefinition Tutorial { get; }

    public MapDefinition Map { get; }

    /// <summary>The content folder that travels with the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content of the default folder, loaded on first use. Throws <see cref="InvalidDataException"/> listing
    /// every problem when the content is broken; the front end checks it at start and says so instead.</summary>
    public static LevelContent Current
    {
        get
        {
            if (_loaded is not null) return _loaded;
            var (content, problems) = Load(DefaultFolder);
            if (content is null) throw new InvalidDataException("The game's content has problems:\n" + string.Join("\n", problems));
            return _loaded = content;
        }
    }

    /// <summary>Loads and checks the calls and the map of a content folder, reporting every problem at once.</summary>
    public static (LevelContent? Content, List<ContentProblem> Problems) Load(string folder)
    {
        var problems = new List<ContentProblem>();
        string callsFolder = Path.Combine(folder, "calls");
        var loaded = ConversationLoader.LoadFolder(callsFolder);
        problems.AddRange(loaded.Problems.Select(p => new ContentProblem(p.Path, p.Line, p.Message)));

        var calls = new List<ConversationDefinition>();
        var services = new List<Level_Type>();
        for (int i = 1; i <= RegularCalls; i++)
        {
            string id = $"level-{i:00}";
            var call = loaded.Find(id);
            if (call is null)
            {
                if (!loaded.HasProblems) problems.Add(new ContentProblem(Path.Combine(callsFolder, id + ".yaml"), 0, $"the call '{id}' is missing"));
                continue;
            }
            calls.Add(call);
            services.Add(CheckCall(call, problems));
        }
        var tutorial = loaded.Find(TutorialId);
        if (tutorial is null && !loaded.HasProblems)
            problems.Add(new ContentProblem(Path.Combine(callsFolder, TutorialId + ".yaml"), 0, "the tutorial call is missing"));
        else if (tutorial is not null && CheckCall(tutorial, problems) != Level_Type.Crime)
            problems.Add(new ContentProblem(tutorial.Path, tutorial.MetaLines.GetValueOrDefault("service", tutorial.Line), "the tutorial call is a Crime call"));
        if (tutorial is not null)
            foreach (var node in tutorial.Nodes.Values.Where(n => n.Choices.Count > 0 && !n.FixedOrder).OrderBy(n => n.Line))
                problems.Add(new ContentProblem(tutorial.Path, node.Line, $"node '{node.Id}' of the tutorial needs order: fixed (the tutorial points at its replies by position)"));

        var (map, mapProblems) = MapLoader.LoadFile(Path.Combine(folder, "map.yaml"));
        problems.AddRange(mapProblems);
        if (problems.Count > 0 || map is null || tutorial is null) return (null, problems);
        return (new LevelContent(calls, services, tutorial, map), problems);
    }

    /// <summary>The most replies one decision may offer: four fit the call screen.</summary>
    public const int MostReplies = 4;

    // The card's own field names, so the content check and the card cannot drift apart.
    private static readonly string[] CardFields = Desk.CallCard.Fields.Select(f => f.Field).ToArray();

    private static Level_Type CheckCall(ConversationDefinition call, List<ContentProblem> problems)
    {
        foreach (var node in call.Nodes.Values.OrderBy(n => n.Line))
        {
            foreach (var (field, _) in node.Reveals.Where(r => !CardFields.Contains(r.Key)))
                problems.Add(new ContentProblem(call.Path, node.Line,
                    $"node '{node.Id}' reveals '{field}', which the call card does not have ({string.Join(", ", CardFields)})"));
            if (node.IsEnd && node.Reason.Length == 0)
                problems.Add(new ContentProblem(call.Path, node.Line, $"the end '{node.Id}' has no reason: say what the right call was and why"));
            if (node.Choices.Count > MostReplies)
                problems.Add(new ContentProblem(call.Path, node.Line, $"node '{node.Id}' offers {node.Choices.Count} replies; the call screen has room for {MostReplies}"));
        }
        foreach (var variable in new[] { "DontSendCall", "LevelResult" })
            if (!call.Variables.ContainsKey(variable))
                problems.Add(new ContentProblem(call.Path, call.Line, $"the call does not declare the variable '{variable}'"));
        if (!call.Meta.TryGetValue("service", out var text))
        {
            problems.Add(new ContentProblem(call.Path, call.Line, "the call has no meta 'service' (Medical, Fire or Crime)"));
            return Level_Type.Medical;
        }
        if (Enum.TryParse<Level_Type>(text, out var service) && Enum.IsDefined(service) && !int.TryParse(text, out _)) return service;
        problems.Add(new ContentProblem(call.Path, call.MetaLines["service"], $"unknown service '{text}' (Medical, Fire or Crime)"));
        return Level_Type.Medical;
    }
}
