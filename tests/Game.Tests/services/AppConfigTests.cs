/*
 * Covers AppConfig.Load: the shipped settings, an environment variable taking precedence over the
 * file, and the message for bad input. Tests write their own configuration into a temporary
 * directory, except the one that reads the shipped assets. The key variables belong to the whole
 * process, so Dispose clears them after a test.
 */
using Qorv;
using Tesk;

namespace Game.Tests.Services;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which keeps these environment changes from
/// reaching other members of it.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class AppConfigTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // Setting a variable to null deletes it, so the next test reads its keys from the file
        // again.
        Environment.SetEnvironmentVariable(AppConfig.SecurePrefsKeyVariable, null);
        Environment.SetEnvironmentVariable(AppConfig.SecurePrefsSerializeKeyVariable, null);
        _dir.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Shipped_configuration_holds_valid_store_keys()
    {
        var config = AppConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets"));

        Assert.True(SecurePrefs.IsValidKey(config.SecurePrefsKey));
        Assert.True(SecurePrefs.IsValidKey(config.SecurePrefsSerializeKey));
        Assert.NotEqual(config.SecurePrefsKey, config.SecurePrefsSerializeKey);
        Assert.Equal("save.dat", config.SaveFileName);
        Assert.Equal((3, 30, 60), (config.InterstitialStartLevel, config.InterstitialTimer, config.RvInterstitialTimer));
    }

    [Fact]
    public void Environment_overrides_the_keys()
    {
        Write("""{"securePrefsKey":"0123456789abcdef","securePrefsSerializeKey":"0123456789abcdef"}""");
        // Only the second key is overridden; the first must still come from the file, which shows
        // that the two are resolved separately.
        Environment.SetEnvironmentVariable(AppConfig.SecurePrefsSerializeKeyVariable, "24-byte-key-for-aes-192!");

        var config = AppConfig.Load(_dir.Path);

        Assert.Equal("0123456789abcdef", config.SecurePrefsKey);
        Assert.Equal("24-byte-key-for-aes-192!", config.SecurePrefsSerializeKey);
    }

    /// <summary>
    /// A null json leaves the directory empty, and a null envKey leaves the variable unset. In the
    /// third row the file is valid but the 17-byte variable wins, so the message must name the
    /// variable.
    /// </summary>
    [Theory]
    [InlineData("""{"securePrefsKey":"short","securePrefsSerializeKey":"0123456789abcdef"}""", null, "Setting securePrefsKey (from ")]
    [InlineData("""{"securePrefsKey":"0123456789abcdef"}""", null, "Setting securePrefsSerializeKey is missing")]
    [InlineData("""{"securePrefsKey":"0123456789abcdef","securePrefsSerializeKey":"0123456789abcdef"}""", "seventeen-bytes!!", "CAIRNIX_SECURE_PREFS_KEY) must be 16, 24 or 32 bytes")]
    [InlineData("""{"securePrefsKey":"0123456789abcdef","securePrefsSerializeKey":"0123456789abcdef","interstitialTimer":"x"}""", null, "Setting interstitialTimer")]
    [InlineData("{\n\"securePrefsKey\": \n", null, "is not valid JSON")]
    [InlineData(null, null, "Configuration file not found")]
    public void Bad_configuration_stops_with_one_line_naming_the_problem(string? json, string? envKey, string expected)
    {
        if (json is not null)
        {
            Write(json);
        }

        Environment.SetEnvironmentVariable(AppConfig.SecurePrefsKeyVariable, envKey);

        var e = Assert.Throws<ConfigException>(() => AppConfig.Load(_dir.Path));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    private void Write(string json) => File.WriteAllText(_dir.File(AppConfig.FileName), json);
}
