namespace DispatchDesk.Desktop;

/// <summary>Names the pictures the screenshot key saves: "dispatch-desk-NNN.png" in one folder, numbered on from the
/// highest already there so earlier shots are never overwritten. One per window.</summary>
public sealed class ScreenshotFolder
{
    public const string Name = "screenshots";

    /// <summary>What the program prints, followed by the file's path, once a screenshot is written.</summary>
    public const string SavedPrefix = "screenshot saved: ";

    private const string Stem = "dispatch-desk-";
    private readonly string _folder;
    private int _next = -1;

    public ScreenshotFolder(string folder) => _folder = folder;

    public string NextPath()
    {
        if (_next < 0) _next = HighestTaken() + 1;
        return Path.Combine(_folder, $"{Stem}{_next++:000}.png");
    }

    private int HighestTaken()
    {
        if (!Directory.Exists(_folder)) return 0;
        int highest = 0;
        foreach (string file in Directory.EnumerateFiles(_folder, Stem + "*.png"))
        {
            string number = Path.GetFileNameWithoutExtension(file)[Stem.Length..];
            if (int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                highest = Math.Max(highest, n);
        }
        return highest;
    }
}
