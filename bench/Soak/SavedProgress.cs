using System.Text.Json;
using DispatchDesk.Game.State;
using DispatchDesk.Platform.Storage;

namespace DispatchDesk.Soak;

/// <summary>The stored progress as the kill parts read it from the settings file, without the store, and what a
/// won level may move it on to. Stateless.</summary>
internal static class SavedProgress
{
    // Whether the file, if there, is one whole JSON object of whole numbers: a mix of two saves, or a cut one, is not.
    public static string? Whole(string folder)
    {
        string file = Path.Combine(folder, SettingsStore.FileName);
        if (!File.Exists(file)) return null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var property in document.RootElement.EnumerateObject()) property.Value.GetInt32();
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return $"the settings file does not parse as an object of whole numbers: {e.Message}";
        }
    }

    // The values of the file as read without the store, which would tidy the folder before the game's start does.
    public sealed class FileValues(string folder)
    {
        private readonly Dictionary<string, int> _values = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, SettingsStore.FileName)))
            .RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal);

        public int Get(string key, int absent = 0) => _values.GetValueOrDefault(key, absent);
    }

    /// <summary>The stored progress a won level moves on; the day is counted on when the next level is marked as the
    /// one that closes it.</summary>
    public readonly record struct Progress(int LevelId, int LevelNumber, int Day, bool ClosesDay, int CallsToday)
    {
        public static Progress Read(FileValues file) => new(file.Get(StaticVariables.LevelID_Pref), file.Get(StaticVariables.LevelNumber_Pref),
            file.Get(StaticVariables.Day_Pref), file.Get(StaticVariables.isDayComplete) == 1, file.Get(StaticVariables.ShiftCalls_Pref));

        public static Progress Read(SettingsStore store) => new(store.GetInt(StaticVariables.LevelID_Pref), store.GetInt(StaticVariables.LevelNumber_Pref),
            store.GetInt(StaticVariables.Day_Pref), store.GetInt(StaticVariables.isDayComplete) == 1, store.GetInt(StaticVariables.ShiftCalls_Pref));

        public static Progress Parse(string text)
        {
            int[] v = text.Split(',').Select(int.Parse).ToArray();
            return new Progress(v[0], v[1], v[2], v[3] == 1, v[4]);
        }

        public override string ToString() => $"{LevelId},{LevelNumber},{Day},{(ClosesDay ? 1 : 0)},{CallsToday}";

        /// <summary>What is wrong with <paramref name="now"/> as this progress or the one a won level leaves after it;
        /// null when it is one of the two.</summary>
        public string? WrongNext(Progress now)
        {
            if (now == this) return null;
            if (now.LevelNumber == LevelNumber) return $"is half saved: {this} then {now} (level id, number, day, closes the day, calls today)";
            if (now.LevelNumber != LevelNumber + 1) return $"went from level number {LevelNumber} to {now.LevelNumber}";
            if (now.LevelId != (LevelId + 1) % StaticVariables.LevelCount) return $"went from level id {LevelId} to {now.LevelId}";
            if (now.Day != Day + (now.ClosesDay ? 1 : 0)) return $"counted the day from {Day} to {now.Day}";
            int calls = ClosesDay ? 0 : CallsToday + 1;
            if (now.CallsToday != calls) return $"has {now.CallsToday} calls in the day's report, not {calls}";
            return null;
        }
    }
}

