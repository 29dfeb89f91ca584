using System.ComponentModel;
using System.Diagnostics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Finds the font files through fontconfig: a Latin face first, then the CJK collection whose
/// faces match it in weight and x-height (Noto Sans CJK, one face per writing tradition), then
/// single-face .ttf/.otf files with kana, CJK ideographs and Hangul for a system without it.
/// </summary>
internal static class FontFinder
{
    public const string LatinFamily = "DejaVu Sans";
    public const string CjkFamily = "Noto Sans CJK";
    public static readonly string[] FallbackFiles = ["DroidSansFallbackFull.ttf", "DroidSansFallback.ttf"];

    /// <summary>
    /// The files to load, in fallback order, with a note of what was not found; the CJK
    /// collection, if there is one; and apart, the face for Hangul, which only Korean text
    /// needs when there is no collection, so it is loaded when such text first shows.
    /// </summary>
    public static (List<string> Files, List<string> Missing, string? HangulFace, string? CjkCollection) Find()
    {
        var bundled = BundledFaces;
        if (bundled.All(File.Exists)) return ([.. bundled[..^1]], [], bundled[^1], null);
        if (File.Exists(PackagedFaces[0]) && File.Exists(PackagedCollection)) return ([PackagedFaces[0]], [], null, PackagedCollection);
        if (PackagedFaces.All(File.Exists)) return ([.. PackagedFaces[..^1]], [], PackagedFaces[^1], null);
        var files = new List<string>();
        var missing = new List<string>();

        var latin = Run("fc-match", "-f", "%{file}", LatinFamily)?.Trim();
        if (IsLoadable(latin) && Path.GetFileName(latin!).StartsWith("DejaVuSans", StringComparison.Ordinal)) files.Add(latin!);
        else missing.Add(LatinFamily);

        var collection = Run("fc-match", "-f", "%{file}", CjkFamily + " JP")?.Trim();
        if (!string.IsNullOrEmpty(collection) && File.Exists(collection)
            && Path.GetFileName(collection).StartsWith("NotoSansCJK", StringComparison.Ordinal))
            return (files.Count > 0 ? files : [collection], files.Count > 0 ? missing : [.. missing, LatinFamily], null, collection);

        var listed = Run("fc-list", ":", "file")?.Split('\n')
            .Select(line => line.Trim().TrimEnd(':').Trim())
            .Where(IsLoadable)
            .ToList() ?? [];
        var fallback = FallbackFiles
            .Select(name => listed.FirstOrDefault(path => Path.GetFileName(path) == name))
            .FirstOrDefault(path => path is not null);
        if (fallback is not null) files.Add(fallback);

        // Some builds of the fallback face have no Hangul (and a system may lack it altogether):
        // add, per script, the first sans face fontconfig knows that has it.
        string? hangulFace = null;
        foreach (var (codePoint, script) in Scripts)
        {
            var covering = Run("fc-list", $":charset={codePoint:x}", "file")?.Split('\n')
                .Select(line => line.Trim().TrimEnd(':').Trim())
                .Where(IsLoadable)
                .ToList() ?? [];
            if (covering.Any(files.Contains)) continue;
            var pick = covering.OrderBy(SansFirst).ThenBy(path => path, StringComparer.Ordinal).FirstOrDefault();
            if (pick is null) missing.Add($"a face with {script}");
            else if (codePoint == HangulCodePoint) hangulFace = pick;
            else files.Add(pick);
        }

        // Whatever fontconfig picks for a plain sans face still beats drawing no text at all.
        if (files.Count == 0 && Run("fc-match", "-f", "%{file}", "sans")?.Trim() is { } any && IsLoadable(any)) files.Add(any);
        // With no other face, the Hangul one draws everything.
        if (files.Count == 0 && hangulFace is not null) return ([hangulFace], missing, null, null);
        return (files, missing, hangulFace, null);
    }

    // The same faces shipped beside the game, with their licences, by the packages for desktops
    // that may lack them (Windows, macOS, the tarball); the Debian package depends on them instead.
    private static string[] BundledFaces =>
        [.. PackagedFaces.Select(path => Path.Combine(AppContext.BaseDirectory, "Fonts", Path.GetFileName(path)))];

    // The faces ./play installs, where Debian puts them, in the order fontconfig would choose them:
    // found without asking fontconfig, which takes five helper processes while the game starts.
    private static readonly string[] PackagedFaces =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/nanum/NanumBarunGothic.ttf",
    ];

    private const string PackagedCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    // A character each script's text needs, and the script's name for the log.
    private static readonly (int CodePoint, string Script)[] Scripts =
    [
        (0x3042, "Japanese kana"),
        (0x4E2D, "Chinese characters"),
        (HangulCodePoint, "Korean Hangul"),
    ];

    private const int HangulCodePoint = 0xD55C;

    /// <summary>Whether the text has a Hangul syllable or letter.</summary>
    public static bool HasHangul(string text)
    {
        foreach (var c in text)
            if (c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F') return true;
        return false;
    }

    private static int SansFirst(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Coding", StringComparison.OrdinalIgnoreCase)) return 3;
        if (name.Contains("Myeongjo", StringComparison.OrdinalIgnoreCase) || name.Contains("Serif", StringComparison.OrdinalIgnoreCase) || name.Contains("Mincho", StringComparison.OrdinalIgnoreCase)) return 2;
        return name.Contains("Gothic", StringComparison.OrdinalIgnoreCase) || name.Contains("Sans", StringComparison.OrdinalIgnoreCase) ? 0 : 1;
    }

    private static bool IsLoadable(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
