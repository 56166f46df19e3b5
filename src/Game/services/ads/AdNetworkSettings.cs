namespace Qorv;

/// <summary>
/// How the local ad network behaves: the "ads" section of assets/app.json. Times are real seconds.
/// <see cref="fillRate"/> is the share of loads that find an ad; <see cref="failNextLoads"/> makes
/// that many loads in a row fail first (whatever their kind), and <see cref="failDisplays"/> makes
/// every full-screen show fail to display, so back-off and reloads can be watched.
/// <see cref="enabled"/> false turns ads off entirely: the network still starts (its remote
/// values are the game's remote configuration) but nothing is loaded or shown.
/// </summary>
public sealed class AdNetworkSettings
{
    public bool enabled = true;
    public float initDelay = 0.2f;
    public float loadDelay = 0.5f;
    public float fillRate = 1f;
    public int failNextLoads;
    public bool failDisplays;
    public float closeDelay = 1.5f;
    public float rewardDelay = 3f;
    public float bannerRefresh = 30f;
    public string networkName = "house";

    /// <summary>The picture of a full-picture ad's close button; a drawn cross without it.</summary>
    public string? closePicture;
    public HouseCreative[] creatives = [];
}
