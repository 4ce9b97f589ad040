using System.Globalization;
using System.Text.Json;

namespace Orvane.Engine;

/// <summary>
/// Key-value settings (strings, integers, floats) persisted as JSON in
/// "&lt;persistent&gt;/settings.json". <see cref="Save"/> writes a temporary file and renames it over
/// the old one (<see cref="AtomicFile"/>), so a crash during a save leaves the previous contents. A corrupt
/// file is logged, moved aside to "settings.json.corrupt" and treated as empty. Thread-safe.
/// </summary>
public static class Settings
{
    /// <summary>File name of the store inside the persistent-data directory.</summary>
    public const string FileName = "settings.json";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _dirty;

    /// <summary>Called between writing the temporary file and renaming it; lets tests simulate a crash there.</summary>
    internal static Action<string>? BeforeCommit { get; set; }

    /// <summary>The file the store is saved to, or null before the runtime started.</summary>
    public static string? FilePath => _path;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public static void SetInt(string key, int value) => Set(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        MainThreadCheck.Verify("Settings.DeleteKey");
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            _dirty |= Values.Remove(key);
        }
    }

    public static void DeleteAll()
    {
        MainThreadCheck.Verify("Settings.DeleteAll");
        lock (Gate)
        {
            _dirty |= Values.Count > 0;
            Values.Clear();
        }
    }

    /// <summary>Writes the store to disk atomically. Refused before the runtime started (there is no directory yet).</summary>
    public static void Save()
    {
        MainThreadCheck.Verify("Settings.Save");
        lock (Gate)
        {
            var path = _path ?? throw new InvalidOperationException("Settings cannot be saved before EngineRuntime.Start set the persistent-data directory.");
            AtomicFile.Write(path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                Write(writer);
            }, BeforeCommit);
            _dirty = false;
        }
    }

    /// <summary>
    /// Reads one integer from a settings file without opening the store, for choices needed
    /// before the runtime starts (the window's). Null when the file, the key or an integer under it
    /// is missing, or the file cannot be read.
    /// </summary>
    public static int? PeekInt(string path, string key)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            return document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty(key, out var entry)
                   && entry.ValueKind == JsonValueKind.Object
                   && entry.TryGetProperty("int", out var value)
                   && value.TryGetInt32(out var number)
                ? number
                : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static bool IsDirty
    {
        get
        {
            lock (Gate)
            {
                return _dirty;
            }
        }
    }

    /// <summary>Loads the store from <paramref name="path"/>; a missing file gives an empty store.</summary>
    internal static void Open(string path)
    {
        lock (Gate)
        {
            Values.Clear();
            _dirty = false;
            _path = path;
            if (!File.Exists(path))
            {
                TryAdoptInterruptedFirstSave(path);
                return;
            }

            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(path));
                Read(document.RootElement);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                Values.Clear();
                // Moved, not copied: the next run starts clean instead of reporting the same file again.
                try
                {
                    File.Move(path, path + ".corrupt", overwrite: true);
                    EngineLog.Error($"The settings file '{path}' is corrupt ({e.Message}); starting with empty settings. The file was moved to '{path}.corrupt'.");
                }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error($"The settings file '{path}' is corrupt ({e.Message}); starting with empty settings. It cannot be moved aside: {moveError.Message}");
                }
            }
        }
    }

    // A first save killed before its rename leaves only the temporary file. It was flushed before
    // the rename was due, so when it reads completely it is the newest state there is.
    private static void TryAdoptInterruptedFirstSave(string path)
    {
        var temp = AtomicFile.TempPathFor(path);
        if (!File.Exists(temp))
        {
            return;
        }

        try
        {
            using (var document = JsonDocument.Parse(File.ReadAllBytes(temp)))
            {
                Read(document.RootElement);
            }

            File.Move(temp, path);
            EngineLog.Warning($"Recovered the settings from '{temp}', left by an interrupted save.");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Values.Clear();
            _path = null;
            _dirty = false;
            BeforeCommit = null;
        }
    }

    private static void Set(string key, object value)
    {
        MainThreadCheck.Verify("Settings.Set");
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Values[key] = value;
            _dirty = true;
        }
    }

    private static T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
        }
    }

    // Format: { "key": { "string": "text" }, "n": { "int": 5 }, "f": { "float": 0.5 } }
    private static void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var pair in Values)
        {
            writer.WriteStartObject(pair.Key);
            switch (pair.Value)
            {
                case string s:
                    writer.WriteString("string", s);
                    break;
                case int i:
                    writer.WriteNumber("int", i);
                    break;
                case float f:
                    if (float.IsFinite(f))
                    {
                        writer.WriteNumber("float", f);
                    }
                    else
                    {
                        writer.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    private static void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }

        foreach (var property in root.EnumerateObject())
        {
            var entry = property.Value;
            if (entry.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"the entry '{property.Name}' is not an object");
            }

            foreach (var typed in entry.EnumerateObject())
            {
                Values[property.Name] = typed.Name switch
                {
                    "string" => typed.Value.GetString() ?? throw new InvalidDataException($"the string of '{property.Name}' is null"),
                    "int" => typed.Value.GetInt32(),
                    "float" => typed.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(typed.Value.GetString()!, CultureInfo.InvariantCulture)
                        : typed.Value.GetSingle(),
                    _ => throw new InvalidDataException($"the entry '{property.Name}' has the unknown type '{typed.Name}'"),
                };
            }
        }
    }
}
