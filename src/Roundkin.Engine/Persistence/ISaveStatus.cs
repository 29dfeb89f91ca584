namespace Roundkin.Engine.Persistence;

/// <summary>
/// What the player should be told about the save. Read from the frame thread; the store updates
/// it from its writer.
/// </summary>
public interface ISaveStatus
{
    /// <summary>True while changes cannot be written; they are kept in memory and written once they can.</summary>
    bool IsFailing { get; }

    /// <summary>Where a damaged or foreign save was moved this session, or null.</summary>
    string? MovedAsidePath { get; }

    /// <summary>The day of the backup the save was restored from this session, or null.</summary>
    DateOnly? RestoredFrom { get; }
}
