using Engine.Core;
using Engine.Platform;
using Tesk;

namespace Qorv;

/// <summary>
/// The app's service hub. For now it loads the save file into the player store at start, saves it
/// whenever the app goes to the background (focus lost, minimised, closed, asked to quit) and
/// answers the player's saved settings; ads, fades and the rest come with the boot scene.
/// App-wide (it survives scene loads); main thread only.
/// </summary>
public sealed class QorvController : Singleton<QorvController>
{
    public const string PrefsMuteMusic = SaveFile.PrefsMuteMusic;
    public const string PrefsMuteSFX = SaveFile.PrefsMuteSFX;
    public const string PrefsVibration = SaveFile.PrefsVibration;

    private SaveFile? _saveFile;
    private BackgroundSaver? _saver;
    private RestSaver? _restSaver;

    /// <summary>The saved setting "mute"; false while the store is not initialised.</summary>
    public static bool IsMuted => SecurePrefs.IsInitialized && SecurePrefs.GetBool(PrefsMuteMusic);

    /// <summary>The saved setting "mute_sfx"; false while the store is not initialised.</summary>
    public static bool IsSFXMuted => SecurePrefs.IsInitialized && SecurePrefs.GetBool(PrefsMuteSFX);

    /// <summary>The saved setting "vibration"; false while the store is not initialised.</summary>
    public static bool IsVibrationEnabled => SecurePrefs.IsInitialized && SecurePrefs.GetBool(PrefsVibration);

    public SaveFile? SaveFile => _saveFile;

    /// <summary>
    /// Reads the configuration from <paramref name="assetDirectory"/>, loads the save file from the
    /// data directory into the store and saves it from then on whenever the app goes to the background.
    /// </summary>
    /// <exception cref="ConfigException">The configuration is missing or invalid (one-line message).</exception>
    public static QorvController Boot(Runtime runtime, string assetDirectory, string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var config = AppConfig.Load(assetDirectory);
        var hub = Instance;
        hub._saver?.Dispose();
        hub._restSaver?.Dispose();
        hub._saveFile = new SaveFile(AppPaths.ResolveDataDirectory(dataDirectory), config.SaveFileName);
        hub._saveFile.Load(config);
        if (IsMuted)
        {
            AudioManager.Instance.MuteMusic();
        }

        if (IsSFXMuted)
        {
            AudioManager.Instance.MuteSFX();
        }

        hub._saver = new BackgroundSaver(runtime.Lifecycle, hub.SaveProgress);
        hub._restSaver = new RestSaver(runtime, hub._saveFile);
        return hub;
    }

    /// <summary>Writes the store to the save file.</summary>
    public void SaveProgress() => _saveFile?.Save();

    protected override void OnDestroy()
    {
        _saver?.Dispose();
        _saver = null;
        _restSaver?.Dispose();
        _restSaver = null;
        base.OnDestroy();
    }
}
