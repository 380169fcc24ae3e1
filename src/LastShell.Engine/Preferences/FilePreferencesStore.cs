/*
 * Persists the inherited in-memory dictionary as type-tagged JSON. The constructor loads the file
 * once, and reads are then served from memory. The base class calls Changed after each set or
 * successful delete, which writes the whole dictionary back. Loading fills Values directly, so it
 * triggers no write.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using LastShell.Engine.Logging;

namespace LastShell.Engine.Preferences;

/// <summary>
/// Preferences kept in one JSON file, rewritten after every change through a temporary file and a rename,
/// so a crash leaves either the old or the new file, never half of one.
/// </summary>
public sealed class FilePreferencesStore : MemoryPreferencesStore
{
    public const string FileName = "preferences.json";
    private readonly string _path;

    public FilePreferencesStore(string directory)
    {
        Directory.CreateDirectory(directory);
        _path = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath => _path;

    /// <summary>The user's config directory: $XDG_CONFIG_HOME/lastshell, else ~/.config/lastshell.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
            : xdg;
        return Path.Combine(root, "lastshell");
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            // A file holding just the JSON literal null parses to a null node, hence the explicit
            // throw; an array or bare value fails in AsObject.
            var root = JsonNode.Parse(File.ReadAllText(_path))?.AsObject() ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
                Values[key] = Decode(node ?? throw new JsonException($"no value for {key}"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            // Entries decoded before the failure are dropped too, so a damaged file never loads in
            // part.
            Values.Clear();
            var backup = $"{_path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            // Moving the file aside keeps the next save from overwriting it.
            File.Move(_path, backup, overwrite: true);
            Log.Warning($"preferences could not be read ({e.Message}); kept as {Path.GetFileName(backup)}, starting empty");
        }
    }

    private static object Decode(JsonNode node)
    {
        var o = node.AsObject();
        var type = (string?)o["type"] ?? throw new JsonException("value without a type");
        var value = o["value"] ?? throw new JsonException("value missing");
        // The tag restores the exact runtime type that the typed getters test for. ToString lets a
        // float be read from a JSON string, as Changed writes it, or from a bare number.
        return type switch
        {
            "int" => value.GetValue<int>(),
            "float" => float.Parse(value.ToString(), CultureInfo.InvariantCulture),
            "string" => value.GetValue<string>(),
            _ => throw new JsonException($"unknown type {type}"),
        };
    }

    protected override void Changed()
    {
        var root = new JsonObject();
        foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // Floats are stored as invariant round-trip text, which also holds NaN and infinity,
            // values a JSON number cannot express.
            root[key] = value switch
            {
                int i => new JsonObject { ["type"] = "int", ["value"] = i },
                float f => new JsonObject { ["type"] = "float", ["value"] = f.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["type"] = "string", ["value"] = (string)value },
            };
        }
        var temp = _path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                root.WriteTo(writer);
            // The writer is disposed first so its buffered JSON reaches the stream; the flush then
            // puts the contents on disk before the rename makes them current.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }
}
