using System.Text.Json;

namespace Tessera.Game.Persistence;

/// <summary>
/// The one reader of the configuration files the game ships (assets/config): every file is read with
/// <see cref="JsonEntries.Options"/>, and a file that cannot be used — missing, unreadable, not JSON,
/// of the wrong shape, empty ("null") or refused by the caller's check — costs one log line naming
/// the file and why, never an exception.
/// </summary>
public static class ConfigFile
{
    /// <summary>The file read as <typeparamref name="T"/>; its defaults (one log line) when it cannot be used.</summary>
    /// <param name="what">What the file holds, as the log line names it ("Audio library").</param>
    /// <param name="problem">Why a file that did read cannot be used, or null when it can.</param>
    public static T Load<T>(string path, string what, Func<T, string?>? problem = null) where T : class, new() =>
        Read(path, what, "the defaults are used", problem) ?? new T();

    /// <summary>The file read as <typeparamref name="T"/>, or null (one log line ending in <paramref name="otherwise"/>) when it cannot be used.</summary>
    public static T? Read<T>(string path, string what, string otherwise, Func<T, string?>? problem = null) where T : class
    {
        string why;
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), JsonEntries.Options);
            if (value is null) why = "empty";
            else if (problem?.Invoke(value) is { } refused) why = refused;
            else return value;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            why = "missing";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            why = e.Message;
        }
        DLog.LogError($"{what} {Path.GetFileName(path)} not read ({why}); {otherwise}");
        return null;
    }
}
