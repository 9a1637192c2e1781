using DispatchDesk.Game.Levels;
using DispatchDesk.Platform.Conversations;

namespace DispatchDesk.Game.Tests.Levels;

/// <summary>A copy of the shipped content (the calls and the map) in a temporary folder, for changing; removed on
/// dispose.</summary>
internal sealed class ScratchContent : IDisposable
{
    public ScratchContent()
    {
        Path = Directory.CreateTempSubdirectory("dispatch-desk-content-").FullName;
        Directory.CreateDirectory(Calls);
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(LevelContent.DefaultFolder, "calls")))
            File.Copy(file, System.IO.Path.Combine(Calls, System.IO.Path.GetFileName(file)));
        File.Copy(System.IO.Path.Combine(LevelContent.DefaultFolder, "map.yaml"), System.IO.Path.Combine(Path, "map.yaml"));
    }

    public string Path { get; }

    public string Calls => System.IO.Path.Combine(Path, "calls");

    /// <summary>The top of a call file in the place of the shipped call <paramref name="like"/>: its id, that call's
    /// meta (service, caller, place, location) and both outcome variables false; its start and nodes follow.</summary>
    public static string CallHeader(string id, ConversationDefinition like) =>
        $"id: {id}\nmeta:\n" + string.Concat(like.Meta.Select(m => $"  {m.Key}: \"{m.Value.Replace("\\", "\\\\").Replace("\"", "\\\"")}\"\n")) + """
        variables:
          DontSendCall: false
          LevelResult: false

        """;

    /// <summary>The copied content as it now stands; it must load without a problem.</summary>
    public LevelContent Load()
    {
        var (content, problems) = LevelContent.Load(Path);
        return content ?? throw new InvalidOperationException("the changed content does not load:\n" + string.Join("\n", problems));
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
