namespace Roundkin.Engine.Persistence;

/// <summary>
/// The persistent key–value store behind every saved value of the game. A read sees every
/// write made before it; a store that reaches the disk later is an <see cref="IWriteBehindStore"/>.
/// Reading a key stored with another type gives the default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
}
