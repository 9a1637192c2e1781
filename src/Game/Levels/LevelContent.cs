using System.Numerics;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Content;
using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Levels;

/// <summary>The game's level content: the twelve regular calls in play order, the tutorial call and the city map, all
/// checked when loaded. Immutable; loaded once per run and shared by every load of the gameplay scene.</summary>
public sealed class LevelContent
{
    public const int RegularCalls = 12;
    public const string TutorialId = "tutorial";

    /// <summary>The meta key that names the call's place on the map.</summary>
    public const string LocationKey = "location";

    private static LevelContent? _loaded;

    private LevelContent(IReadOnlyList<ConversationDefinition> calls, IReadOnlyList<IReadOnlyList<ConversationDefinition>> slots,
        IReadOnlyList<Level_Type> services, ConversationDefinition tutorial, MapDefinition map)
    {
        Calls = calls;
        Slots = slots;
        Services = services;
        Tutorial = tutorial;
        Map = map;
    }

    /// <summary>The regular calls of the first pass; entry i is played as level id i.</summary>
    public IReadOnlyList<ConversationDefinition> Calls { get; }

    /// <summary>Per level id, its calls in the order of the passes that play them: "level-NN" first, then
    /// "level-NN-2", "level-NN-3" and on. Each slot holds one or more.</summary>
    public IReadOnlyList<IReadOnlyList<ConversationDefinition>> Slots { get; }

    /// <summary>The call level <paramref name="levelId"/> plays at level number <paramref name="levelNumber"/>: each pass
    /// through the twelve slots takes the next of a slot's calls, wrapping.</summary>
    public static ConversationDefinition CallOf(IReadOnlyList<ConversationDefinition> slot, int levelNumber) =>
        slot[PassOf(slot.Count, levelNumber) - 1];

    /// <summary>The pass, from 1, that a slot of <paramref name="calls"/> calls plays at level number
    /// <paramref name="levelNumber"/>: the number of its call in the slot, which names the routes its squad drives.</summary>
    public static int PassOf(int calls, int levelNumber) =>
        calls <= 1 ? 1 : (int)((uint)levelNumber / StaticVariables.LevelCount % (uint)calls) + 1;

    /// <summary>The service each regular call needs, by level id.</summary>
    public IReadOnlyList<Level_Type> Services { get; }

    public ConversationDefinition Tutorial { get; }

    public MapDefinition Map { get; }

    /// <summary>The route variant the squad of level <paramref name="levelId"/> drives. Every level completes once a
    /// pass and every service starts at variant 0, so it is the number of levels of the same service before it, modulo
    /// the variants; with a multiple of the variants per service in a pass (the check makes sure) it is the same on
    /// every pass.</summary>
    public int RouteVariant(int levelId) => RouteVariant(Services, levelId);

    /// <summary>The map's place named by the call's <see cref="LocationKey"/>.</summary>
    public MapPlace Location(ConversationDefinition call) => Map.Place(call.Meta[LocationKey])!;

    private static int RouteVariant(IReadOnlyList<Level_Type> services, int levelId) =>
        services.Take(levelId).Count(s => s == services[levelId]) % MapDefinition.IncidentRoutes;

    /// <summary>The content folder that travels with the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content of the default folder: the one <see cref="LoadCurrent"/> loaded, else loaded on first use.
    /// Throws <see cref="InvalidDataException"/> listing every problem when the content is broken; the front end checks
    /// it at start and says so instead.</summary>
    public static LevelContent Current
    {
        get
        {
            if (_loaded is not null) return _loaded;
            var (content, problems) = LoadCurrent();
            return content ?? throw new InvalidDataException("The game's content has problems:\n" + string.Join("\n", problems));
        }
    }

    /// <summary>Loads and checks the default folder as <see cref="Load"/> does and, when it is fine, keeps it as
    /// <see cref="Current"/>: the front end's check at start is then the load every gameplay scene plays.</summary>
    public static (LevelContent? Content, List<ContentProblem> Problems) LoadCurrent()
    {
        var loaded = Load(DefaultFolder);
        if (loaded.Content is not null) _loaded = loaded.Content;
        return loaded;
    }

    /// <summary>Loads and checks the calls and the map of a content folder, reporting every problem at once.</summary>
    public static (LevelContent? Content, List<ContentProblem> Problems) Load(string folder)
    {
        var (content, problems, _) = Read(folder);
        return (content, problems);
    }

    /// <summary>The whole check of a content folder, as <c>--check-content</c> prints it: every problem <see cref="Load"/>
    /// finds, the house rules (<see cref="CallRules"/>) of every call in the folder that could be read, and a warning for
    /// each file the game never plays. Ordered by file and line; warnings leave the content playable.</summary>
    public static List<ContentProblem> Check(string folder)
    {
        var (_, problems, loaded) = Read(folder);
        var tutorial = loaded.Find(TutorialId);
        problems.AddRange(CallRules.Check(loaded.Conversations.Where(c => c.Id != TutorialId), tutorial));
        problems.AddRange(Unplayed(Path.Combine(folder, "calls"), loaded));
        return problems.OrderBy(p => p.Path, StringComparer.Ordinal).ThenBy(p => p.Line).ToList();
    }

    // The game plays the slots' calls, "level-NN" and "level-NN-2", "-3"... in a row, and the tutorial; any other
    // call is read, checked and never heard.
    private static IEnumerable<ContentProblem> Unplayed(string callsFolder, ConversationLoadResult loaded)
    {
        // A call whose file could not be read still holds its place in the chain: its problems are reported already.
        bool Present(string id) => loaded.Find(id) is not null || File.Exists(Path.Combine(callsFolder, id + ".yaml"));
        var played = new HashSet<string>(StringComparer.Ordinal) { TutorialId };
        for (int i = 1; i <= RegularCalls; i++)
        {
            string id = $"level-{i:00}";
            if (!Present(id)) continue;
            played.Add(id);
            for (int set = 2; Present($"{id}-{set}"); set++) played.Add($"{id}-{set}");
        }
        foreach (var call in loaded.Conversations.Where(c => !played.Contains(c.Id)))
            yield return new ContentProblem(call.Path, call.Line,
                $"the game never plays the call '{call.Id}': it plays level-01 to level-{RegularCalls:00}, their later passes " +
                "level-NN-2, level-NN-3 and on with none missing between, and the tutorial", IsWarning: true);
        string[] files;
        try
        {
            files = Directory.GetFiles(callsFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (string file in files.Order(StringComparer.Ordinal))
        {
            string extension = Path.GetExtension(file);
            if (extension.Equals(".yaml", StringComparison.OrdinalIgnoreCase) || extension.Equals(".yml", StringComparison.OrdinalIgnoreCase) ||
                Path.GetFileName(file) == "README.md") continue;
            yield return new ContentProblem(file, 1, "the game reads only .yaml files here; this file is never played", IsWarning: true);
        }
    }

    private static (LevelContent? Content, List<ContentProblem> Problems, ConversationLoadResult Loaded) Read(string folder)
    {
        var problems = new List<ContentProblem>();
        // The map and the calls are read side by side: each is read by code of its own, loaded cold at program start.
        var readingMap = Task.Run(() => MapLoader.ReadFile(Path.Combine(folder, "map.yaml")));
        string callsFolder = Path.Combine(folder, "calls");
        var loaded = ConversationLoader.LoadFolder(callsFolder);
        // A map with problems still names its places, so the calls naming a missing one are reported with them.
        var (places, mapProblems) = readingMap.GetAwaiter().GetResult();
        var map = mapProblems.Count > 0 ? null : places;
        problems.AddRange(loaded.Problems);

        // A file of the call's name that holds another id is named at that id, where the mistake is.
        void ReportMissing(string id, string message)
        {
            string file = Path.Combine(callsFolder, id + ".yaml");
            if (Directory.Exists(file))
                problems.Add(new ContentProblem(file, 1, $"{message}: its file is a folder, not a call file"));
            else if (loaded.Conversations.FirstOrDefault(c => Path.GetFileNameWithoutExtension(c.Path) == id) is { } other)
                problems.Add(new ContentProblem(other.Path, other.Line, $"{message}: its file holds the call '{other.Id}' (a call's id is its file's name)"));
            else if (!loaded.HasProblems)
                problems.Add(new ContentProblem(file, 1, message));
        }

        var calls = new List<ConversationDefinition>();
        var slots = new List<IReadOnlyList<ConversationDefinition>>();
        var services = new List<Level_Type>();
        for (int i = 1; i <= RegularCalls; i++)
        {
            string id = $"level-{i:00}";
            var call = loaded.Find(id);
            if (call is null)
            {
                ReportMissing(id, $"the call '{id}' is missing");
                continue;
            }
            calls.Add(call);
            var service = CheckCall(call, problems);
            services.Add(service);
            var slot = new List<ConversationDefinition> { call };
            for (int set = 2; loaded.Find($"{id}-{set}") is { } later; set++)
            {
                if (CheckCall(later, problems) != service)
                    problems.Add(new ContentProblem(later.Path, later.MetaLines.GetValueOrDefault("service", later.Line),
                        $"the call '{later.Id}' plays in the slot of '{id}', a {service} call, so it must be one too"));
                slot.Add(later);
            }
            slots.Add(slot);
        }
        // A missing call would shift the later calls' variants; their routes are checked once every call is there.
        bool played = calls.Count == RegularCalls;
        // A slot's route variant is the same on every pass, so each of its calls stands where that variant's route of
        // its own pass ends.
        for (int i = 0; i < calls.Count; i++)
            for (int pass = 1; pass <= slots[i].Count; pass++)
                CheckLocation(slots[i][pass - 1], services[i], played ? (pass, RouteVariant(services, i)) : null, places, map, problems);
        if (played) CheckPasses(calls, services, problems);
        if (map is not null) CheckOwnPlaces(slots, map, problems);

        var tutorial = loaded.Find(TutorialId);
        if (tutorial is null)
            ReportMissing(TutorialId, "the tutorial call is missing");
        else
        {
            if (CheckCall(tutorial, problems) != Level_Type.Crime)
                problems.Add(new ContentProblem(tutorial.Path, tutorial.MetaLines.GetValueOrDefault("service", tutorial.Line), "the tutorial call is a Crime call"));
            CheckLocation(tutorial, Level_Type.Crime, null, places, map, problems, MapDefinition.TutorialIncidentRoute);
            foreach (var node in tutorial.Nodes.Values.Where(n => n.Choices.Count > 0 && !n.FixedOrder).OrderBy(n => n.Line))
                problems.Add(new ContentProblem(tutorial.Path, node.Line, $"node '{node.Id}' of the tutorial needs order: fixed (the tutorial points at its replies by position)"));
            foreach (var node in tutorial.Nodes.Values.Where(n => n.Wait > 0f).OrderBy(n => n.Line))
                problems.Add(new ContentProblem(tutorial.Path, node.Line, $"node '{node.Id}' of the tutorial has a time limit; the tutorial waits for the player"));
            foreach (var node in tutorial.Nodes.Values.Where(n => n.Drop is not null).OrderBy(n => n.Line))
                problems.Add(new ContentProblem(tutorial.Path, node.Line, $"node '{node.Id}' of the tutorial drops the line; the tutorial's steps follow one unbroken call"));
        }

        problems.AddRange(mapProblems);
        if (problems.Count > 0 || map is null || tutorial is null) return (null, problems, loaded);
        return (new LevelContent(calls, slots, services, tutorial, map), problems, loaded);
    }

    /// <summary>The most replies one decision may offer: four fit the call screen.</summary>
    public const int MostReplies = 4;

    // The card's own field names, so the content check and the card cannot drift apart.
    private static readonly string[] CardFields = Desk.CallCard.Fields.Select(f => f.Field).ToArray();

    // The call's location is a place of the map, its spoken place says it, and the route its squad drives there ends
    // at it, so the incident marker stands where the caller is. The places are read from a map with problems too; its
    // routes are checked only on a whole one.
    private static void CheckLocation(ConversationDefinition call, Level_Type service, (int Pass, int Variant)? drive, MapDefinition? places,
        MapDefinition? map, List<ContentProblem> problems, int? route = null)
    {
        if (!call.Meta.TryGetValue(LocationKey, out var name))
        {
            int metaLine = call.MetaLines.TryGetValue("place", out int placeLine) ? placeLine
                : call.MetaLines.Count > 0 ? call.MetaLines.Values.Min() : call.Line;
            problems.Add(new ContentProblem(call.Path, metaLine, $"the call has no meta '{LocationKey}' naming its place on the map"));
            return;
        }
        int line = call.MetaLines[LocationKey];
        if (places is null) return;
        var place = places.Place(name);
        if (place is null)
        {
            problems.Add(new ContentProblem(call.Path, line, $"location '{name}' is no place on the map"));
            return;
        }
        if (call.Meta.TryGetValue("place", out var spoken) && !spoken.Contains(name, StringComparison.OrdinalIgnoreCase))
            problems.Add(new ContentProblem(call.Path, call.MetaLines["place"], $"place '{spoken}' does not say its location '{name}'"));
        if (map is null || !map.Routes.TryGetValue(service, out var routes)) return;
        IReadOnlyList<Vector2> points;
        string which;
        if (drive is var (pass, variant))
        {
            points = map.IncidentRoute(service, pass, variant);
            which = map.PassRoutes.ContainsKey(pass)
                ? $"route {variant} of pass {pass}, driven on this call's pass"
                : $"route {variant}, driven on this call's pass {pass}";
        }
        else if (route is { } index && routes.TryGetValue(index, out var tutorialRoute))
        {
            points = tutorialRoute;
            which = $"route {index}";
        }
        else return;
        var end = points[^1];
        if (!place.Holds(end))
            problems.Add(new ContentProblem(call.Path, line,
                $"the {service} squad's {which}, ends at {Show(end)}, " +
                $"{place.DistanceTo(end):0.###} map units from {place.Kind} '{name}'; a route ends at a {place.Kind} {place.ReachText}"));
    }

    // A pass given routes of its own is there to send the squad somewhere new: its call shares no place with the
    // slot's other passes.
    private static void CheckOwnPlaces(List<IReadOnlyList<ConversationDefinition>> slots, MapDefinition map, List<ContentProblem> problems)
    {
        foreach (var slot in slots)
            for (int pass = 1; pass <= slot.Count; pass++)
            {
                if (!map.PassRoutes.ContainsKey(pass) || !slot[pass - 1].Meta.TryGetValue(LocationKey, out var name)) continue;
                if (slot.FirstOrDefault(c => c != slot[pass - 1] && c.Meta.GetValueOrDefault(LocationKey) == name) is not { } other) continue;
                var call = slot[pass - 1];
                problems.Add(new ContentProblem(call.Path, call.MetaLines[LocationKey],
                    $"location '{name}' is where '{other.Id}' stands too; pass {pass} has routes of its own, so its call stands at a place of its own"));
            }
    }

    // A service with a number of levels a pass that is no multiple of the variants would drive another route on the
    // next pass than the one checked.
    private static void CheckPasses(List<ConversationDefinition> calls, List<Level_Type> services, List<ContentProblem> problems)
    {
        foreach (var service in Enum.GetValues<Level_Type>())
        {
            int count = services.Count(s => s == service);
            if (count % MapDefinition.IncidentRoutes == 0) continue;
            var last = calls[services.LastIndexOf(service)];
            problems.Add(new ContentProblem(last.Path, last.MetaLines.GetValueOrDefault("service", last.Line),
                $"{count} {service} calls a pass; the route variants repeat on every pass only with a multiple of {MapDefinition.IncidentRoutes}"));
        }
    }

    private static string Show(Vector2 p) => $"({p.X:0.###}, {p.Y:0.###})";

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
