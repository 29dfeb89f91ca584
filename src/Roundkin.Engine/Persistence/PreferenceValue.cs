using System.Globalization;

namespace Roundkin.Engine.Persistence;

/// <summary>One stored preference: its type and the value of that type.</summary>
internal readonly record struct PreferenceValue(PreferenceType Type, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceType.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceType.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceType.String, 0, 0f, value);

    /// <summary>The name written to the type column of the database.</summary>
    public static string TypeName(PreferenceType type) => type switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        _ => "string",
    };

    /// <summary>
    /// Turns a database row back into a value. Returns false for a row this code would never
    /// write (unknown type, a value of the wrong storage class, an int out of range) and for a
    /// float that is not a finite number, so that such a value reads as the default.
    /// </summary>
    public static bool TryDecode(string typeName, object storedValue, out PreferenceValue value)
    {
        switch (typeName, storedValue)
        {
            case ("int", long l) when l is >= int.MinValue and <= int.MaxValue:
                value = Of((int)l);
                return true;
            case ("float", double d) when float.IsFinite((float)d):
                value = Of((float)d);
                return true;
            case ("float", long l):
                value = Of((float)l);
                return true;
            case ("float", string s) when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                value = Of(f);
                return true;
            case ("string", string s):
                value = Of(s);
                return true;
            default:
                value = default;
                return false;
        }
    }

    /// <summary>
    /// The value as bound to the value column. SQLite stores a NaN REAL as NULL, which the
    /// NOT NULL column refuses, so NaN goes in as text; every other float is exact as a double.
    /// </summary>
    public object ToStoredValue() => Type switch
    {
        PreferenceType.Int => (long)Int,
        PreferenceType.Float when float.IsNaN(Float) => "NaN",
        PreferenceType.Float => (double)Float,
        _ => String!,
    };
}
