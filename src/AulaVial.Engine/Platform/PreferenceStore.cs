using System.Text.Json;
using System.Text.Json.Nodes;

namespace AulaVial.Engine;

/// <summary>
/// The device's key-value preference store: a JSON file per user. Values live in memory until
/// <see cref="Save"/>, which writes atomically (a temporary file beside it, then a rename), so a
/// crash mid-write never leaves half a file. An unreadable file is logged and treated as empty.
/// Default location: $AULAVIAL_DATA_DIR/prefs.json, else LocalApplicationData/AulaVial/prefs.json.
/// </summary>
public sealed class PreferenceStore
{
    public const string DataDirVariable = "AULAVIAL_DATA_DIR";

    private readonly Logger? _log;
    private JsonObject? _values;

    public PreferenceStore(string? path = null, Logger? log = null)
    {
        FilePath = path ?? DefaultPath();
        _log = log;
    }

    /// <summary>The file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>The store of the current host.</summary>
    public static PreferenceStore Current => GameHost.RequireCurrent().Preferences;

    public static string DefaultPath()
    {
        var dir = Environment.GetEnvironmentVariable(DataDirVariable);
        if (string.IsNullOrWhiteSpace(dir))
            dir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "AulaVial");
        return System.IO.Path.Combine(dir, "prefs.json");
    }

    private JsonObject Values => _values ??= Read();

    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>True after a change that <see cref="Save"/> has not yet written.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public void DeleteKey(string key) => Changed(Values.Remove(key));

    public void DeleteAll()
    {
        Changed(Values.Count > 0);
        Values.Clear();
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Values[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        Values[key] = value;
        HasUnsavedChanges = true;
    }

    public float GetFloat(string key, float defaultValue = 0) =>
        Values[key] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;

    public void SetFloat(string key, float value)
    {
        Values[key] = value;
        HasUnsavedChanges = true;
    }

    public string GetString(string key, string defaultValue = "") =>
        Values[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public void SetString(string key, string value)
    {
        Values[key] = value;
        HasUnsavedChanges = true;
    }

    /// <summary>Writes the store to its file. Returns false (and logs) when the file cannot be written.</summary>
    public bool Save()
    {
        var tmp = FilePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var json = Values.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            using (var w = new StreamWriter(fs))
            {
                w.Write(json);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Preferences could not be saved to '{FilePath}': {e.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Changed(bool changed) => HasUnsavedChanges |= changed;

    private JsonObject Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new JsonObject();
            var text = File.ReadAllText(FilePath);
            if (JsonNode.Parse(text) is JsonObject obj) return obj;
            Warn($"Preference file '{FilePath}' does not hold a JSON object; starting empty.");
        }
        catch (JsonException e)
        {
            Warn($"Preference file '{FilePath}' is corrupted ({e.Message}); starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Preference file '{FilePath}' cannot be read ({e.Message}); starting empty.");
        }
        return new JsonObject();
    }

    private void Warn(string text)
    {
        if (_log != null) _log.Warning(text);
        else Log.Warning(text);
    }
}
