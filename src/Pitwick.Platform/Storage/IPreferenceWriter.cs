namespace Pitwick.Platform.Storage;

/// <summary>Puts the preference file on disk for <see cref="PreferenceStore"/>, in order with the game's other files.</summary>
public interface IPreferenceWriter
{
    /// <param name="path">The preference file.</param>
    /// <param name="bytes">Its whole new content; copied before the call returns.</param>
    /// <param name="keepBackup">Keep the file being replaced as the backup generation.</param>
    /// <param name="durable">Force it to the disk, as <see cref="PreferenceStore.Save"/> does when asked.</param>
    void WritePreferences(string path, ReadOnlySpan<byte> bytes, bool keepBackup, bool durable);
}
