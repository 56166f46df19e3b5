/*
 * Checks the save file's encryption and layout against a second implementation. The test fills the
 * store through game calls, saves it, then has openssl strip the outer layer with the file key and
 * each resulting line with the entry key. The deciphered pairs must equal a dictionary written out
 * by hand, so a change to cipher, padding, line order or value text fails here.
 */
using System.Diagnostics;
using System.Text;
using Cairnix;
using Qorv;
using Tesk;

namespace Game.Tests.Data;

/// <summary>The save file, as written to disk with the shipped keys, deciphered by an independent AES: the openssl command line.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class SaveBlockOpensslTests : TestStore
{
    [Fact]
    public void Save_file_deciphers_with_openssl_into_the_stored_keys_and_values()
    {
        using var dir = new TempDir();
        var config = AppConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        var save = new SaveFile(dir.Path);
        save.Load(config);
        UserData.AddGems(1234);
        UserData.SetMatchCount(-3);
        Level.Complete(1, 1.5f, 0f);
        SecurePrefs.SetString("name", "Zoë ✓");
        UserData.SaveWorld(new WorldInfo { itemsWorldInfo = [new ItemWorldInfo(new(0f, 0.5f, 0f), 2)] });
        Assert.True(save.Save());

        // The file holds raw ciphertext, so openssl reads it without a base64 flag; only the lines
        // inside it are base64.
        var outer = Openssl(config.SecurePrefsSerializeKey, ["-in", save.FilePath], stdin: null);
        var lines = Encoding.ASCII.GetString(outer).Split('\n');
        // Splitting after a final newline leaves one empty element, so nine entries give 18 lines
        // and 19 elements. Keys and values alternate, hence the even count.
        Assert.Equal(string.Empty, lines[^1]);
        Assert.Equal(0, (lines.Length - 1) % 2);

        var plain = new Dictionary<string, string>();
        for (var i = 0; i + 1 < lines.Length; i += 2)
        {
            plain.Add(Entry(config.SecurePrefsKey, lines[i]), Entry(config.SecurePrefsKey, lines[i + 1]));
        }

        var expected = new Dictionary<string, string>
        {
            ["mute"] = "False",
            ["mute_sfx"] = "False",
            ["vibration"] = "True",
            ["gems"] = "1234",
            ["matchcount"] = "-3",
            ["level_main_1"] = "1.5",
            ["level_main_completed"] = "1",
            ["name"] = "Zoë ✓",
            ["world_info"] = """{"itemsWorldInfo":[{"position":{"x":0.0,"y":0.5,"z":0.0},"number":2}]}""",
        };
        // Sorting both sides keeps the order of entries in the file out of the check, while a
        // missing or extra entry still fails.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), plain.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    private static string Entry(string key, string base64Line) =>
        Encoding.UTF8.GetString(Openssl(key, ["-a", "-A"], stdin: base64Line + "\n"));

    private static byte[] Openssl(string key, string[] extra, string? stdin)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var psi = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The cipher name follows from the key length: 32 bytes select aes-256-ecb. ECB takes no
        // IV, so none is passed.
        foreach (var a in new[] { "enc", "-d", $"-aes-{keyBytes.Length * 8}-ecb", "-K", Convert.ToHexString(keyBytes) }.Concat(extra))
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("openssl did not start");
        if (stdin is not null)
        {
            p.StandardInput.Write(stdin);
        }

        // Closed even when nothing was written: openssl reads standard input to its end and would
        // otherwise keep waiting.
        p.StandardInput.Close();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"openssl failed: {error}");
        return output.ToArray();
    }
}
