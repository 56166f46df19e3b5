/*
 * Pins down how the SecurePrefs store behaves: values kept as text, keys held enciphered, and the
 * whole store written to and read from one encrypted block. The store is reached through static
 * calls, so each step of a test sees what the step before it left. Tests of damaged or unusual
 * blocks build their text by hand and encrypt it with FileBlock, then look at both the returned
 * report and the store's contents.
 */
using System.Security.Cryptography;
using System.Text;
using Tesk;

namespace Game.Tests.Data;

public class SecurePrefsTests : TestStore
{
    /// <summary>
    /// The first column names the setter and getter that Set and Get pick. The numbers sit at the
    /// edges of their types; 16777217 has no exact float, so that literal is already rounded to
    /// 16777216 before it is stored.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "string", "" },
        { "string", "Привет ✓ 🎲 a\nb\r\nc" },
        { "int", int.MinValue },
        { "int", int.MaxValue },
        { "long", long.MinValue },
        { "long", long.MaxValue },
        { "float", 0.1f },
        { "float", float.Epsilon },
        { "float", -float.MaxValue },
        { "float", 16777217f },
        { "float", float.PositiveInfinity },
        { "bool", true },
        { "bool", false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_reads_back_from_memory_and_from_a_block(string type, object value)
    {
        Set("k", type, value);
        Assert.Equal(value, Get("k", type));

        // The store is set up again between writing and reading, and the value is then read after
        // loading the block, which covers the file path as well as memory.
        var block = SecurePrefs.Serialize();
        SecurePrefs.Init(EntryKey, FileKey);
        SecurePrefs.Deserialize(block);

        Assert.Equal(value, Get("k", type));
    }

    [Fact]
    public void Float_nan_reads_back()
    {
        SecurePrefs.SetFloat("f", float.NaN);
        Assert.True(float.IsNaN(SecurePrefs.GetFloat("f")));
    }

    [Fact]
    public void Values_are_typeless_text_read_by_the_getter_named()
    {
        SecurePrefs.SetInt("i", 5);
        // The store keeps only the text "5", so any getter that can parse it succeeds. GetBool
        // throws because "5" is neither true nor false.
        Assert.Equal(5L, SecurePrefs.GetLong("i"));
        Assert.Equal("5", SecurePrefs.GetString("i"));
        Assert.Throws<FormatException>(() => SecurePrefs.GetBool("i"));

        SecurePrefs.SetString("s", "abc");
        Assert.Throws<FormatException>(() => SecurePrefs.GetInt("s"));
        Assert.Throws<FormatException>(() => SecurePrefs.GetFloat("s"));

        SecurePrefs.SetBool("b", true);
        Assert.Equal("True", SecurePrefs.GetString("b"));
        // Surrounding spaces and lower case are accepted when a bool is read.
        SecurePrefs.SetString("b", " true ");
        Assert.True(SecurePrefs.GetBool("b"));

        // 5,000,000,000 is above int.MaxValue (2,147,483,647). Callers see a FormatException for
        // this too, not an OverflowException.
        SecurePrefs.SetLong("big", 5_000_000_000);
        Assert.Throws<FormatException>(() => SecurePrefs.GetInt("big"));
    }

    [Fact]
    public void Absent_keys_read_as_neutral_values_and_adds_start_from_zero()
    {
        Assert.Equal(string.Empty, SecurePrefs.GetString("x"));
        Assert.Equal(0, SecurePrefs.GetInt("x"));
        Assert.Equal(0f, SecurePrefs.GetFloat("x"));
        Assert.False(SecurePrefs.GetBool("x"));
        Assert.Null(SecurePrefs.GetJson("x"));

        // An add returns the new total and stores it: absent counts as 0, so 0 + 7 gives 7.
        Assert.Equal(7L, SecurePrefs.AddLong("l", 7));
        Assert.Equal(7L, SecurePrefs.GetLong("l"));
        // Adding wraps round without an exception: 2147483647 + 1 becomes -2147483648.
        SecurePrefs.SetInt("i", int.MaxValue);
        Assert.Equal(int.MinValue, SecurePrefs.AddInt("i", 1));
        Assert.Equal(1.5f, SecurePrefs.AddFloat("f", 1.5f));
    }

    [Fact]
    public void Empty_value_is_present_and_delete_reports_removal()
    {
        // GetString gives the same result for an empty value and an absent key, so HasKey is the
        // way to tell them apart.
        SecurePrefs.SetString("e", "");
        Assert.True(SecurePrefs.HasKey("e"));
        Assert.Equal(string.Empty, SecurePrefs.GetString("e"));
        Assert.True(SecurePrefs.DeleteKey("e"));
        Assert.False(SecurePrefs.DeleteKey("e"));
        Assert.False(SecurePrefs.HasKey("e"));
    }

    [Fact]
    public void Keys_are_held_enciphered()
    {
        SecurePrefs.SetString("gems", "1");
        var key = Assert.Single(SecurePrefs.Keys);
        // Encrypting the same name twice must give the same text, since this compares a fresh
        // encryption with the stored key.
        Assert.Equal(SecurePrefs.Encrypt("gems"), key);
        Assert.Equal("gems", SecurePrefs.Decrypt(key));
        // The 4 bytes of "gems" are padded to one 16-byte AES block, and 16 bytes take 24 base64
        // characters.
        Assert.Equal(24, key.Length);
    }

    [Fact]
    public void Empty_store_is_one_block_of_16_bytes()
    {
        var block = SecurePrefs.Serialize();
        // PKCS7 adds a full block of padding when the text length is a multiple of 16, so zero
        // bytes of text become 16 bytes of cipher.
        Assert.Equal(16, block.Length);

        // Loading replaces the contents and does not merge: the stale entry must be gone even
        // though the block holds nothing.
        SecurePrefs.SetInt("stale", 1);
        SecurePrefs.Deserialize(block);
        Assert.Equal(0, SecurePrefs.Count);
    }

    [Fact]
    public void Same_keys_and_entries_give_identical_blocks()
    {
        byte[] Build()
        {
            SecurePrefs.Init(EntryKey, FileKey);
            SecurePrefs.SetInt("a", 1);
            SecurePrefs.SetString("b", "two");
            return SecurePrefs.Serialize();
        }

        // Equality holds only while nothing random, such as an IV or a salt, and no time goes into
        // the block.
        Assert.Equal(Build(), Build());
    }

    [Fact]
    public void Block_under_another_file_key_leaves_the_store_empty_without_throwing()
    {
        SecurePrefs.SetInt("gems", 100);
        var block = SecurePrefs.Serialize();

        SecurePrefs.Init(EntryKey, "another-file-key-of-32-bytes-len");
        // An entry present before the load shows that a block that can't be read still clears the
        // store. The failure is told through the report's Damaged flag.
        SecurePrefs.SetInt("before", 1);
        var report = SecurePrefs.Deserialize(block);

        Assert.Equal(0, SecurePrefs.Count);
        Assert.True(report.Damaged);
        Assert.Equal(0, report.Entries);
    }

    [Fact]
    public void A_wrong_kind_of_text_from_the_file_is_dropped_but_one_written_in_this_run_is_the_callers_error()
    {
        SecurePrefs.SetString("gems", "abc");
        SecurePrefs.SetString("mute", "1.5");
        SecurePrefs.SetLong("score", 12);
        // Writing and reloading makes these entries count as coming from the file, which changes
        // how a bad value is treated: it is logged, dropped and read as zero or false.
        SecurePrefs.Deserialize(SecurePrefs.Serialize());
        using var log = new LogCapture();

        Assert.Equal(0, SecurePrefs.GetLong("gems"));
        Assert.False(SecurePrefs.GetBool("mute"));
        Assert.False(SecurePrefs.HasKey("gems"));
        Assert.Equal(12, SecurePrefs.GetLong("score"));
        // One error each for "gems" and "mute"; "score" parses and adds none.
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("\"gems\" is not a 64-bit integer", StringComparison.Ordinal));

        // Setting the key again makes it a value of this run, so the same text now throws.
        SecurePrefs.SetString("gems", "abc");
        Assert.Throws<FormatException>(() => SecurePrefs.GetLong("gems"));
    }

    [Fact]
    public void Block_lines_may_end_in_crlf_or_cr()
    {
        // Mixes CRLF, CR and LF, and ends without a line break, so the last value must be accepted
        // unterminated.
        var text = $"{SecurePrefs.Encrypt("a")}\r\n{SecurePrefs.Encrypt("1")}\r{SecurePrefs.Encrypt("b")}\n{SecurePrefs.Encrypt("2")}";
        SecurePrefs.Deserialize(FileBlock(text));
        Assert.Equal(1, SecurePrefs.GetInt("a"));
        Assert.Equal(2, SecurePrefs.GetInt("b"));
    }

    [Fact]
    public void A_key_found_twice_keeps_its_first_value_and_every_other_entry()
    {
        var a = SecurePrefs.Encrypt("a");
        // Holds a=1, b=2, a=3, c=4 in that order. The second "a" is skipped together with its
        // value, so the pairing of later lines stays right and c is still 4.
        var text = $"{a}\n{SecurePrefs.Encrypt("1")}\n{SecurePrefs.Encrypt("b")}\n{SecurePrefs.Encrypt("2")}\n{a}\n{SecurePrefs.Encrypt("3")}\n{SecurePrefs.Encrypt("c")}\n{SecurePrefs.Encrypt("4")}\n";

        var report = SecurePrefs.Deserialize(FileBlock(text));

        Assert.Equal(["a"], report.Duplicates);
        Assert.Equal((1, 2, 4), (SecurePrefs.GetInt("a"), SecurePrefs.GetInt("b"), SecurePrefs.GetInt("c")));
        // The plain dictionary reader must follow the same first-wins rule as the store.
        Assert.Equal("1", SecurePrefs.DeserializeToDictionary(FileBlock(text))["a"]);
    }

    [Fact]
    public void Block_reads_into_a_plain_dictionary_without_touching_the_store()
    {
        SecurePrefs.SetInt("gems", 30);
        SecurePrefs.SetString("name", "é");
        var block = SecurePrefs.Serialize();
        // Emptying the store first makes the count of 0 at the end prove that reading the block
        // added nothing to it.
        SecurePrefs.Clear();

        var plain = SecurePrefs.DeserializeToDictionary(block);

        Assert.Equal(new Dictionary<string, string> { ["gems"] = "30", ["name"] = "é" }, plain);
        Assert.Equal(0, SecurePrefs.Count);
    }

    [Fact]
    public void Json_values_round_trip_as_trees()
    {
        SecurePrefs.SetJson("j", new Dictionary<string, object?> { ["n"] = 3, ["l"] = new[] { "x" } });
        var tree = Assert.IsType<Dictionary<string, object?>>(SecurePrefs.GetJson("j"));
        // Whole numbers come back from JSON as long, so the int 3 that went in is compared as 3L.
        Assert.Equal(3L, tree["n"]);
        Assert.Equal("""{"n":3,"l":["x"]}""", SecurePrefs.GetString("j"));
    }

    /// <summary>
    /// The limit counts UTF-8 bytes: the nine accented letters are 9 characters but 18 bytes. Both
    /// parameters of Init are checked in turn, each beside a valid partner.
    /// </summary>
    [Theory]
    [InlineData("fifteen-bytes!!")]
    [InlineData("seventeen-bytes!!")]
    [InlineData("")]
    [InlineData("ééééééééé")]
    public void Init_rejects_keys_that_are_not_16_24_or_32_utf8_bytes(string key)
    {
        var e = Assert.Throws<ArgumentException>(() => SecurePrefs.Init(key, FileKey));
        Assert.Contains("16, 24 or 32 bytes", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => SecurePrefs.Init(EntryKey, key));
    }

    [Fact]
    public void Init_takes_key_bytes_not_characters()
    {
        // Eight two-byte letters make a 16-byte key. The file key is 24 bytes long here, so the
        // two keys need not have the same length.
        SecurePrefs.Init("éééééééé", "24-byte-key-for-aes-192!");
        SecurePrefs.SetInt("a", 1);
        Assert.Equal(1, SecurePrefs.GetInt("a"));
    }

    [Fact]
    public void Entries_that_do_not_decipher_are_dropped_and_the_rest_kept()
    {
        // Five cases in order: a good pair, a good key with an undecipherable value, a key too
        // short for an AES block, an empty line, and a good pair. The empty line must not count as
        // half a pair, or "c" would be read as a value.
        var text = $"{SecurePrefs.Encrypt("a")}\n{SecurePrefs.Encrypt("1")}\n{SecurePrefs.Encrypt("b")}\nAAAAAAAAAAAAAAAAAAAAAA==\nQUJDRA==\n{SecurePrefs.Encrypt("3")}\n\n{SecurePrefs.Encrypt("c")}\n{SecurePrefs.Encrypt("4")}\n";
        var report = SecurePrefs.Deserialize(FileBlock(text));

        // Only "b" is named as lost, because the other dropped entry has no readable key to
        // report.
        Assert.Equal(["b"], report.LostKeys);
        Assert.Equal(2, SecurePrefs.Count);
        Assert.Equal((1, 4), (SecurePrefs.GetInt("a"), SecurePrefs.GetInt("c")));
    }

    // Built with the platform cipher directly, not through the store, so the test does not trust its own writer.
    private static byte[] FileBlock(string text)
    {
        // Encrypts with FileKey, so the store must be using that key when the block is loaded. A
        // test that calls Init with another file key can't use this.
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(FileKey);
        return aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7);
    }

    private static void Set(string key, string type, object value)
    {
        // The casts unbox, so a row's value must have exactly the type its name says; an int under
        // "long" would throw InvalidCastException. Names without a case are handled as bool, here
        // and in Get.
        switch (type)
        {
            case "string": SecurePrefs.SetString(key, (string)value); break;
            case "int": SecurePrefs.SetInt(key, (int)value); break;
            case "long": SecurePrefs.SetLong(key, (long)value); break;
            case "float": SecurePrefs.SetFloat(key, (float)value); break;
            default: SecurePrefs.SetBool(key, (bool)value); break;
        }
    }

    private static object Get(string key, string type) => type switch
    {
        "string" => SecurePrefs.GetString(key),
        "int" => SecurePrefs.GetInt(key),
        "long" => SecurePrefs.GetLong(key),
        "float" => SecurePrefs.GetFloat(key),
        _ => SecurePrefs.GetBool(key),
    };
}
