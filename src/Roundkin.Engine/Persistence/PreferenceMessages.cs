namespace Roundkin.Engine.Persistence;

/// <summary>Log lines shared by the stores, so both word the same mistake the same way.</summary>
internal static class PreferenceMessages
{
    public const string NullKey = "Ignored a preference call with a null key.";

    public static string NullValue(string? key) =>
        $"Ignored SetString(\"{key}\", null): the value must not be null; the stored value is unchanged.";
}
