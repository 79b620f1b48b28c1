/*
 * Loads a flat JSON object into a dictionary when constructed, then serves reads and writes from
 * that dictionary alone. Getters return the caller's default when the key is missing or its value
 * does not read as the asked type. Save rebuilds the whole object from the dictionary, so edits
 * made to the file by others in the meantime are overwritten.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>
/// Small integer and text values kept across runs. Changes stay in memory until <see cref="Save"/>,
/// which replaces the file atomically. A damaged file is set aside and the values start empty.
/// </summary>
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";

    private readonly string mPath;
    private readonly Dictionary<string, JsonValue> mValues = new(StringComparer.Ordinal);

    public StoredPreferences(string path)
    {
        mPath = path;
        Load();
    }

    public string FilePath => mPath;

    public bool HasKey(string key) => mValues.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        mValues.TryGetValue(key, out var v) && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        mValues.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        mValues.TryGetValue(key, out var v) && v.TryGetValue<float>(out var f) ? f : defaultValue;

    public void SetInt(string key, int value) => mValues[key] = JsonValue.Create(value);

    public void SetString(string key, string value) => mValues[key] = JsonValue.Create(value);

    public void SetFloat(string key, float value) => mValues[key] = JsonValue.Create(value);

    public void DeleteKey(string key) => mValues.Remove(key);

    public void DeleteAll() => mValues.Clear();

    public void Save()
    {
        var obj = new JsonObject();
        // A JSON node can have only one parent, so a clone goes into the object; adding the stored
        // node itself would make the next Save throw.
        foreach (var (key, value) in mValues) obj[key] = value.DeepClone();
        Directory.CreateDirectory(Path.GetDirectoryName(mPath)!);
        // The full text goes to a neighbouring file first, so a failed write leaves the previous
        // preferences intact.
        var temp = mPath + ".tmp";
        File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, mPath, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(mPath)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(mPath)) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (key, node) in obj)
            {
                // Nulls, arrays and nested objects are skipped, so the next Save drops them from
                // the file.
                if (node is JsonValue value) mValues[key] = (JsonValue)value.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            var aside = mPath + ".damaged";
            File.Copy(mPath, aside, overwrite: true);
            // Discards entries read before the failure, so the values are not left half loaded.
            mValues.Clear();
            Console.Error.WriteLine($"Stored preferences at {mPath} were unreadable ({e.Message}); kept a copy at {aside}.");
        }
    }
}
