namespace Qorra.Engine;

/// <summary>
/// What the player must be told about their data, whatever scene is up: saves that are failing now (a lasting
/// notice until one succeeds) and data that could not be restored (told once). Savers report here from any
/// thread; the scenes' notice views read it on the main thread.
/// </summary>
public static class StorageNotices
{
    public const string CannotSaveText = "Progress can't be saved: ";

    private static readonly object Gate = new();
    // Insertion order: the first failing writer's reason is the one shown.
    private static readonly List<(string Source, string Reason)> failing = [];
    private static readonly Queue<string> losses = new();
    private static int version;

    /// <summary>Changes whenever a failure starts or ends or a loss is reported.</summary>
    public static int Version => Volatile.Read(ref version);

    public const string ClosingText = ". The game closes without it.";

    private static bool closing;

    /// <summary>"Progress can't be saved: the disk is full", or null while every save succeeds.</summary>
    public static string? SaveProblem
    {
        get
        {
            lock (Gate) return failing.Count == 0 ? null : CannotSaveText + failing[0].Reason + (closing ? ClosingText : "");
        }
    }

    /// <summary>The game is quitting and its last try to save failed: the notice says the progress goes with it.</summary>
    public static void ClosingUnsaved()
    {
        lock (Gate)
        {
            closing = true;
            version++;
        }
    }

    /// <summary>Whether the source's last write failed.</summary>
    public static bool IsFailing(string source)
    {
        lock (Gate) return failing.Exists(f => f.Source == source);
    }

    /// <summary>The source's last write failed for the reason given (see <see cref="StorageFailure.Describe"/>).</summary>
    public static void WriteFailed(string source, string reason)
    {
        lock (Gate)
        {
            int at = failing.FindIndex(f => f.Source == source);
            if (at >= 0 && failing[at].Reason == reason) return;
            if (at >= 0) failing[at] = (source, reason);
            else failing.Add((source, reason));
            version++;
        }
    }

    /// <summary>The source's write succeeded: its notice goes.</summary>
    public static void WriteSucceeded(string source)
    {
        lock (Gate)
        {
            if (failing.RemoveAll(f => f.Source == source) > 0) version++;
        }
    }

    /// <summary>Something the player had could not be restored: a sentence for them, told once.</summary>
    public static void ReportLoss(string message)
    {
        lock (Gate)
        {
            if (losses.Contains(message)) return;
            losses.Enqueue(message);
            version++;
        }
    }

    /// <summary>Whether a loss is waiting to be told.</summary>
    public static bool HasLoss
    {
        get { lock (Gate) return losses.Count > 0; }
    }

    /// <summary>Every loss not yet told, oldest first; they count as told once taken.</summary>
    public static IReadOnlyList<string> TakeLosses()
    {
        lock (Gate)
        {
            var all = losses.ToArray();
            losses.Clear();
            if (all.Length > 0) version++;
            return all;
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            failing.Clear();
            losses.Clear();
            closing = false;
            version++;
        }
        StorageFailure.Inject = null;
    }
}
