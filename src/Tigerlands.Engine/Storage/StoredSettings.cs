/*
 * Forwards each call to the settings store of the current host, so game code needs no reference to
 * either. Setters and deletes change memory only; Save writes them to disk.
 */
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Storage;

/// <summary>The running host's <see cref="SettingsStore"/>, for game code that reads and writes saved values.</summary>
public static class StoredSettings
{
    /// <summary>
    /// Looked up anew on each call, never cached; the first use on a host without a store creates
    /// one, which loads the file.
    /// </summary>
    static SettingsStore Store => SettingsStore.Of(GameHost.RequireCurrent());

    public static bool Has(string key) => Store.Has(key);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void Delete(string key) => Store.Delete(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
