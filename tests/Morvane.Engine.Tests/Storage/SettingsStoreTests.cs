/*
 * Drives a settings store through real files in the run's folder. Values are set on one instance,
 * saved, and read through a second instance opened on the same path, so what the second one
 * returns has been through the disk. The runtime's own settings use that path too, which lets Open
 * read what the end of a run wrote. The failure tests put damaged text, a half-written neighbour
 * or a directory in the way and check what survives.
 */
using Morvane.Engine.Storage;

namespace Morvane.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    private string FilePath => Path.Combine(run.Folder, "persistent", SettingsStore.FileName);

    private SettingsStore Open() => new(FilePath, run.Runtime.Log);

    [Fact]
    public void Values_of_each_kind_come_back_exactly_after_a_save()
    {
        var store = Open();
        store.Save();
        Assert.False(File.Exists(FilePath), "an unchanged store writes nothing");

        store.SetInt("qorv_QualityLevel", 2);
        store.SetInt("min", int.MinValue);
        store.SetFloat("qorv_1001_3DCameraX", 0.1f);
        store.SetFloat("huge", float.MaxValue);
        // NaN and the infinities have no JSON number form, so they need a form of their own in the
        // file to come back.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("name", "玩家 \"one\"\n");
        // A key holds one kind at a time: the SetInt that follows replaces the text, and GetString
        // then falls back to "".
        store.SetString("swapped", "text");
        store.SetInt("swapped", 5);
        store.Save();

        var again = Open();
        Assert.Equal(2, again.GetInt("qorv_QualityLevel"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0.1f, again.GetFloat("qorv_1001_3DCameraX"));
        Assert.Equal(float.MaxValue, again.GetFloat("huge"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("玩家 \"one\"\n", again.GetString("name"));
        Assert.Equal(5, again.GetInt("swapped"));
        Assert.Equal("", again.GetString("swapped"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_read_as_the_fallback()
    {
        var store = Open();
        store.SetFloat("volume", 0.5f);

        // The stored 0.5 is not converted to an int; the key counts as missing for the other kind,
        // though HasKey still finds it.
        Assert.Equal(0, store.GetInt("volume"));
        Assert.Equal(1, store.GetInt("BackSound", 1));
        Assert.Equal(1f, store.GetFloat("SoundVolume", 1f));
        Assert.Equal("", store.GetString("volume"));
        Assert.True(store.HasKey("volume"));
        Assert.False(store.HasKey("BackSound"));
    }

    [Fact]
    public void Deletions_are_kept_too()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();

        store.DeleteKey("a");
        store.Save();
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        store.DeleteAll();
        store.Save();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void The_store_is_saved_when_the_run_ends()
    {
        run.Runtime.Settings().SetString("isAgreePrivacyAgreement", "1");
        // Nothing is on disk yet, which proves that the write comes from disposing the runtime.
        Assert.False(File.Exists(FilePath));

        run.Runtime.Dispose();

        Assert.Equal("1", Open().GetString("isAgreePrivacyAgreement"));
    }

    /// <summary>
    /// The cases are text cut short, an empty file, a root that is no object, values of the wrong
    /// kind and an unknown section. One bad entry condemns the whole file; nothing is loaded from
    /// the rest of it.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"a\": 1 ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ints\": { \"a\": 1.5 } }")]
    [InlineData("{ \"ints\": { \"a\": \"1\" } }")]
    [InlineData("{ \"strings\": { \"a\": 1 } }")]
    [InlineData("{ \"floats\": { \"a\": \"many\" } }")]
    [InlineData("{ \"colours\": {} }")]
    public void A_damaged_store_is_set_aside_with_one_line_and_the_defaults_are_used(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + SettingsStore.DamagedSuffix));
        var line = Assert.Single(run.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);

        // Setting the damaged file aside has freed the path, so the same instance can go on to
        // save normally.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void A_save_cut_short_leaves_the_old_values()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.Save();
        var before = File.ReadAllBytes(FilePath);

        // What a kill in the middle of a save leaves: a half-written file beside the store.
        File.WriteAllText(FilePath + AtomicFile.WritingSuffix, "{ \"ints\": { \"lev");
        Assert.Equal(1, Open().GetInt("level"));

        // A writer that fails halfway through.
        Assert.Throws<IOException>(() => AtomicFile.Write(FilePath, stream =>
        {
            stream.Write("{ \"ints\""u8);
            throw new IOException("disk full");
        }));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(FilePath + AtomicFile.WritingSuffix));

        store.SetInt("level", 2);
        store.Save();
        Assert.Equal(2, Open().GetInt("level"));
        Assert.Equal([FilePath], Directory.GetFiles(Path.GetDirectoryName(FilePath)!));
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_next_save_tries_again()
    {
        var store = Open();
        store.SetInt("level", 2);
        // A directory standing at the file's path makes the save fail.
        Directory.CreateDirectory(FilePath);

        store.Save();
        Assert.Equal(LogLevel.Error, Assert.Single(run.Lines).Level);

        Directory.Delete(FilePath);
        // No value is set in between. The failed save must leave the store marked as changed, or
        // this call would write nothing, as with an untouched store.
        store.Save();
        Assert.Equal(2, Open().GetInt("level"));
    }
}
