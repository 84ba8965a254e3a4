/*
 * Checks Util's number, flag, hash, log, path and settings helpers by exact results, many of them
 * at edge values. Each test case has its own TestRun, whose log lines, settings and device show
 * what the static calls did. The phone test opens a second run on top of the first, and the Util
 * calls after that act on the newer one.
 */
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;

namespace Morvane.Client.Tests.Core;

public sealed class UtilTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The unit steps up at 1024, so 1023 stays in bytes and 1536 / 1024 gives 1.50 KB. Negative
    /// sizes stay in bytes.
    /// </summary>
    [Theory]
    [InlineData(1023L, "1023.00 B")]
    [InlineData(512L, "512.00 B")]
    [InlineData(-5L, "-5.00 B")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1073741824L, "1.00 G")]
    public void Byte_counts(long size, string text) => Assert.Equal(text, Util.CountSize(size));

    [Fact]
    public void Flags_numbers_ids_and_hashes()
    {
        // Bit 31 reads as unset even when it is the one bit set.
        Assert.False(Util.HasFlag(int.MinValue, 31));
        // C# takes an int's shift count modulo 32, so 34 means bit 2, which is 4, and 32 below
        // means bit 0, which 5 already holds.
        Assert.True(Util.HasFlag(4, 34));
        Assert.Equal(5, Util.InsertFlag(5, 32));
        Assert.Equal(5, Util.RemoveFlag(5, 1));
        Assert.Equal(1, Util.RemoveFlag(5, 2));
        // Halves round to the even neighbour: 2.5 goes down to 2, 3.5 goes up to 4.
        Assert.Equal(2, Util.Int(2.5));
        Assert.Equal(4, Util.Int(3.5));
        Assert.Equal(12, Util.Int("12"));
        Assert.Equal(1.24f, Util.Float(1.235));
        // The id is what follows the last underscore, or the whole text when there is none.
        Assert.Equal("345", Util.Uid("role_12_345"));
        Assert.Equal("345", Util.Uid("345"));
        Assert.False(Util.IsNumeric("-1"));
        Assert.False(Util.IsNumeric(""));
        Assert.True(Util.IsNumeric("0123"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5("abc"));
        Assert.Equal("aGk=", Util.Encode("hi"));
        Assert.Equal("hi", Util.Decode("aGk="));
        // Assert.Throws wants the exact type, so a FileNotFoundException let through unwrapped
        // would fail here.
        var missing = Assert.Throws<IOException>(() => Util.md5file(Path.Combine(run.Folder, "none")));
        Assert.StartsWith("md5file() fail, error:", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Log_lines_are_stamped_and_gated()
    {
        Util.Log("one");
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\] one$", run.Lines.Single().Text);
        AppConst.bDebugLog = false;
        Util.Log("a");
        Util.LogWarning("b");
        Util.LogError("c");
        // Still the one line from before the switch: the gate silences errors too.
        Assert.Single(run.Lines);
    }

    [Fact]
    public void On_a_phone_only_errors_are_written_and_the_data_folder_is_below_the_persistent_one()
    {
        using var phone = new TestRun(new RuntimeOptions { Platform = PlatformKind.Android, PersistentDataPath = Path.Combine(run.Folder, "p") });
        Util.Log("a");
        Util.LogWarning("b");
        Util.LogError("c");
        Assert.Single(phone.Lines);
        Assert.Equal(Path.Combine(run.Folder, "p") + "/qorv/", Util.DataPath);

        Directory.CreateDirectory(Util.DataPath + "ui");
        File.WriteAllText(Util.DataPath + "ui/boxtip.unity3d", "");
        // The name is lowercased, and a file present in the data folder wins. The two lookups
        // below have no such file and end in the streaming assets; the exact name StreamingAssets
        // keeps its case.
        Assert.Equal(Util.DataPath + "ui/boxtip.unity3d", Util.GetAssetBundlePath("UI/BoxTip.unity3d"));
        Assert.EndsWith("/StreamingAssets/StreamingAssets", Util.GetAssetBundlePath("StreamingAssets"), StringComparison.Ordinal);
        Assert.EndsWith("/streamingassets", Util.GetAssetBundlePath("STREAMINGASSETS"), StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_settings_use_the_per_user_key_and_quality_drives_fog_and_bloom()
    {
        Util.SetInt("k", 3);
        Assert.Equal(3, run.Runtime.Settings().GetInt("qorv__k"));
        Assert.True(Util.HasKey("k"));
        Util.RemoveData("k");
        Assert.Equal(0, Util.GetInt("k"));
        Assert.Equal("", Util.GetString("k"));

        var lighting = new Entity("Lighting").AddComponent<SceneLighting>();
        // Any mode but Off serves: level 1 switches it off, and level 2 must bring back this same
        // mode.
        lighting.Fog = FogMode.Exponential;
        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var bloom = camera.Entity.AddComponent<Bloom>();
        run.Step();

        Util.SetQualityLevel(1);
        Assert.False(QualityEffects.Current.Fog || QualityEffects.Current.Bloom);
        Assert.Equal((FogMode.Off, false), (lighting.Fog, bloom.Enabled));
        Assert.Equal(1, run.Runtime.Device().Quality.Level);
        Util.SetQualityLevel(2);
        Assert.True(QualityEffects.Current.Fog && QualityEffects.Current.Bloom);
        Assert.Equal((FogMode.Exponential, true), (lighting.Fog, bloom.Enabled));
    }

    /// <summary>
    /// Paths are judged by their form: a\..\x would resolve to a place inside the folder, yet its
    /// parent step gets it refused.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", true)]
    [InlineData("StreamingAssets", true)]
    [InlineData("../x", false)]
    [InlineData("a/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a\\..\\x", false)]
    [InlineData("c:x", false)]
    [InlineData("", false)]
    public void Relative_paths_stay_inside_their_folder(string path, bool inside) => Assert.Equal(inside, Util.IsContainedPath(path));
}
