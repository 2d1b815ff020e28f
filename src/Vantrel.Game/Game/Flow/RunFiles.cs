using System.Text;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Flow;

/// <summary>The run records kept in the data folder, under "replays": the last run, the best run of all time and
/// the best daily run of each day still in the save file. Written atomically (a temporary file flushed to disk,
/// then renamed over the old one); read with a size limit; a damaged or foreign file is reported, never trusted.</summary>
public static class RunFiles
{
    public const string FolderName = "replays";
    public const string LastName = "last.vrun";
    public const string BestName = "best.vrun";
    public const string DailyPrefix = "daily-";
    public const string Extension = ".vrun";

    /// <summary>The folder of the records, or null when the game keeps no data folder.</summary>
    public static string? Folder
    {
        get
        {
            var dir = GameEngine.CurrentOrNull?.Settings.DataDirectory;
            return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, FolderName);
        }
    }

    public static string? PathOf(string name) => Folder is { } f ? Path.Combine(f, name) : null;
    public static string DailyName(string date) => DailyPrefix + date + Extension;

    /// <summary>Writes a record; a failure is reported once in the log and the game goes on.</summary>
    public static bool Write(string name, RunRecord record)
    {
        var path = PathOf(name);
        if (path is null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteAtomic(path, Encoding.UTF8.GetBytes(record.Serialize()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.User($"could not keep the run record {path}: {e.Message} (the game goes on)");
            return false;
        }
    }

    /// <summary>Reads a record file. A missing file gives false with no message; a file that is too large, not
    /// a record, damaged or cut short gives false and a message naming the file.</summary>
    public static bool TryRead(string path, out RunRecord record, out string error)
    {
        record = null!;
        error = "";
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return false;
            var bytes = SafeFile.ReadAllBytes(path, RunRecord.MaxFileBytes);
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = $"the run record {path} cannot be read ({e.Message})";
            return false;
        }
        if (!RunRecord.TryParse(text, out record, out var why))
        {
            error = $"the run record {path} is not usable: {why}";
            return false;
        }
        return true;
    }

    /// <summary>Removes the daily records of days no longer kept in the save file.</summary>
    public static void PruneDaily(IReadOnlyCollection<string> keptDays)
    {
        var folder = Folder;
        if (folder is null || !Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.GetFiles(folder, DailyPrefix + "*" + Extension))
            {
                var name = Path.GetFileName(file);
                var day = name.Substring(DailyPrefix.Length, name.Length - DailyPrefix.Length - Extension.Length);
                var kept = false;
                foreach (var d in keptDays) if (d == day) { kept = true; break; }
                if (!kept) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("could not tidy the daily run records: " + e.Message);
        }
    }
}
