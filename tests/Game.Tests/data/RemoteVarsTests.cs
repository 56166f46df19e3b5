/*
 * Covers the remote variables: defaults from the config, values that override them, storage across
 * launches, and conversion on reading. Values are held as text under "RemoteVars_" plus the id,
 * and Get converts them to the requested type. The base class gives each test an empty store, and
 * Relaunch replaces it to imitate a second run.
 */
using Qorv;
using Tesk;

namespace Game.Tests.Data;

public class RemoteVarsTests : TestStore
{
    [Fact]
    public void Remote_answer_is_kept_and_in_force_from_the_start_of_the_next_run()
    {
        using var dir = new TempDir();
        var config = TestConfig.Default;

        var first = new SaveFile(dir.Path);
        first.Load(config);
        Assert.Equal(30, RemoteVars.Get<int>("interstitialTimer"));
        Assert.Equal(3, RemoteVars.Get<int>("interstitialStartLevel"));
        // The callback gets each id with its current value; returning that value leaves it
        // unchanged, yet it is stored too, as the "3" below shows.
        RemoteVars.Load((id, current) => id == "interstitialTimer" ? "45" : current);
        Assert.Equal(45, RemoteVars.Get<int>("interstitialTimer"));
        Assert.Equal("45", SecurePrefs.GetString("RemoteVars_interstitialTimer"));
        Assert.Equal("3", SecurePrefs.GetString("RemoteVars_interstitialStartLevel"));
        Assert.True(first.Save());

        // The new game's store is empty, so the 45 read afterwards can only come from the saved
        // file, and it wins over the config's 30.
        Relaunch();
        var second = new SaveFile(dir.Path);
        second.Load(config);
        Assert.Equal(45, RemoteVars.Get<int>("interstitialTimer"));
        Assert.Equal(60, RemoteVars.Get<int>("rvInterstitialTimer"));
    }

    [Fact]
    public void Unknown_ids_are_logged_and_give_zero()
    {
        using var log = new LogCapture();

        Assert.Equal(0, RemoteVars.Get<int>("nope"));
        RemoteVars.ForceSet("nope", 3);

        Assert.False(SecurePrefs.HasKey("RemoteVars_nope"));
        Assert.False(RemoteVars.IsRegistered("nope"));
        // Get and ForceSet log one line each, and ForceSet does not register the id.
        Assert.Equal(["RemoteVars nope does not exist.", "RemoteVars nope does not exist."], log.Errors);
    }

    [Fact]
    public void Registration_is_once_and_conversions_fail_loudly()
    {
        RemoteVars.Add("eventStart", 1_700_000_000_000L);
        Assert.Throws<InvalidOperationException>(() => RemoteVars.Add("eventStart", 0L));
        Assert.Equal(1_700_000_000_000L, RemoteVars.Get<long>("eventStart"));
        // The number exceeds int's maximum of 2,147,483,647, so the read throws instead of cutting
        // it down.
        Assert.Throws<FormatException>(() => RemoteVars.Get<int>("eventStart"));

        RemoteVars.ForceSet("eventStart", "soon");
        Assert.Equal("soon", RemoteVars.Get<string>("eventStart"));
        Assert.Throws<FormatException>(() => RemoteVars.Get<long>("eventStart"));
    }

    [Fact]
    public void Floats_written_under_one_locale_read_under_another()
    {
        // German writes a decimal comma, so text formatted by the current culture would be "1,25"
        // and could be misread under en-US.
        using (new CultureScope("de-DE"))
        {
            RemoteVars.Add("ratio", 0.75f);
            RemoteVars.ForceSet("ratio", 1.25f);
        }

        using (new CultureScope("en-US"))
        {
            Assert.Equal(1.25f, RemoteVars.Get<float>("ratio"));
        }

        // A comma in the text counts as a decimal separator, giving 2.5 and not 25.
        RemoteVars.ForceSet("ratio", "2,5");
        Assert.Equal(2.5f, RemoteVars.Get<float>("ratio"));
        Assert.Equal(2.5, RemoteVars.Get<double>("ratio"));
    }
}
