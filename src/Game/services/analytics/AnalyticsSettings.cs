namespace Qorv;

/// <summary>
/// How analytics are recorded: the "analytics" section of assets/app.json. Lines go to
/// <see cref="fileName"/> in the data directory; when the file would pass
/// <see cref="rotateBytes"/> it becomes "NAME.1.jsonl" (older ones move up to
/// <see cref="keepFiles"/>, the oldest is deleted). When <see cref="uploadEndpoint"/> names an
/// http or https address, the lines are also posted there (<see cref="AnalyticsUploader"/>): at
/// most <see cref="uploadBatchLines"/> lines a post, one try every <see cref="uploadInterval"/>
/// seconds of real time, sooner when a full batch is waiting. Empty (the default) sends nothing.
/// </summary>
public sealed class AnalyticsSettings
{
    public bool enabled = true;
    public string fileName = "analytics.jsonl";
    public long rotateBytes = 2 * 1024 * 1024;
    public int keepFiles = 3;
    public string uploadEndpoint = "";
    public int uploadBatchLines = 100;
    public float uploadInterval = 30f;
}
