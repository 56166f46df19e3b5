namespace Qorv;

/// <summary>
/// Where an uploader of analytics lines plugs in (<see cref="AnalyticsLog.Upload"/>). Both calls
/// come on the main thread right after the file changed and must return at once: an uploader reads
/// the files itself, off the frame. Lines are whole once <see cref="LinesWritten"/> is called.
/// </summary>
public interface IAnalyticsUpload
{
    /// <summary>One or more lines were appended to <paramref name="path"/> (the current file).</summary>
    void LinesWritten(string path);

    /// <summary>The current file was closed and renamed to <paramref name="rotatedPath"/>; a new current file follows.</summary>
    void Rotated(string rotatedPath);
}
