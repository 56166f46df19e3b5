namespace Qorv;

/// <summary>
/// How analytics are recorded: the "analytics" section of assets/app.json. Lines go to
/// <see cref="fileName"/> in the data directory; when the file would pass
/// <see cref="rotateBytes"/> it becomes "NAME.1.jsonl" (older ones move up to
/// <see cref="keepFiles"/>, the oldest is deleted). <see cref="uploadEndpoint"/>, empty by default,
/// is where an uploader would post the lines; nothing here sends anything.
/// </summary>
public sealed class AnalyticsSettings
{
    public bool enabled = true;
    public string fileName = "analytics.jsonl";
    public long rotateBytes = 2 * 1024 * 1024;
    public int keepFiles = 3;
    public string uploadEndpoint = "";
}
