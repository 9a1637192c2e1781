using System.Collections.Concurrent;
using System.Globalization;
using DispatchDesk.Platform.Ads;

namespace DispatchDesk.Platform.Tests.Ads;

/// <summary>What ads and networks reported, in order, with the thread each report came on.</summary>
internal sealed class AdJournal
{
    private readonly ConcurrentQueue<(string Line, int Thread)> _entries = new();

    public string[] Lines => _entries.Select(e => e.Line).ToArray();

    public int[] Threads => _entries.Select(e => e.Thread).ToArray();

    public void Write(string line) => _entries.Enqueue((line, Environment.CurrentManagedThreadId));

    public AdJournal Watch(IInterstitialAd ad)
    {
        ad.Loaded += () => Write("loaded");
        ad.FailedToLoad += e => Write($"failed to load: {e.Message}");
        ad.Opening += () => Write("opening");
        ad.Closed += () => Write("closed");
        return this;
    }

    public AdJournal Watch(IRewardedAd ad)
    {
        ad.Loaded += () => Write("loaded");
        ad.FailedToLoad += e => Write($"failed to load: {e.Message}");
        ad.Opening += () => Write("opening");
        ad.FailedToShow += e => Write($"failed to show: {e.Message}");
        ad.EarnedReward += r => Write($"earned {r.Type} {r.Amount.ToString(CultureInfo.InvariantCulture)}");
        ad.Closed += () => Write("closed");
        return this;
    }

    /// <summary>Lines with any error message cut after its first colon, so tables can name the kind of error.</summary>
    public string[] Kinds => Lines.Select(l => l.StartsWith("failed", StringComparison.Ordinal) ? Cut(l) : l).ToArray();

    private static string Cut(string line)
    {
        int first = line.IndexOf(": ", StringComparison.Ordinal);
        int second = line.IndexOf(':', first + 2);
        return second < 0 ? line : line[..second];
    }
}

/// <summary>Watching an ad and keeping it in hand in one step.</summary>
internal static class AdJournalExtensions
{
    public static IInterstitialAd WatchAnd(this AdJournal journal, IInterstitialAd ad)
    {
        journal.Watch(ad);
        return ad;
    }

    public static IRewardedAd WatchAnd(this AdJournal journal, IRewardedAd ad)
    {
        journal.Watch(ad);
        return ad;
    }
}
