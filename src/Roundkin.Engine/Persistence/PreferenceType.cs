namespace Roundkin.Engine.Persistence;

/// <summary>The three kinds of value a preference can hold; reads of another kind give the default.</summary>
internal enum PreferenceType
{
    Int,
    Float,
    String,
}
