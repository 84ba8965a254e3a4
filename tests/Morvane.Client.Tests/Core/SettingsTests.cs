/*
 * Checks how ClientSettings.Load turns a JSON file into settings or into a one-line problem text,
 * and what AppConst.Configure makes of settings that load. The cases write settings.json into the
 * folder of their TestRun through Write, then pass that path to Load. A null result goes with a
 * problem text, and a loaded result goes with an empty one.
 */
using Morvane.Core;

namespace Morvane.Client.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData("", "\"streamingAssets\"")]
    [InlineData(""" "streamingAssets": "$S", "builtin": "$S", "persistentData": "$S", "version": "1.0" """, "\"version\"")]
    [InlineData(""" "streamingAssets": "$S", "builtin": "$S", "persistentData": "$S", "updateHost": "a b" """, "\"updateHost\"")]
    [InlineData(""" "streamingAssets": "$S", "builtin": "$S", "persistentData": "$S", "updateHost": "h/x" """, "\"updateHost\"")]
    [InlineData(""" "streamingAssets": "$S", "builtin": "$S", "persistentData": "$S", "crashReportId": "XYZ" """, "\"crashReportId\"")]
    [InlineData(""" "streamingAssets": "$S", "builtin": "$S", "persistentData": "$S", "channelId": 4 """, "\"channelId\"")]
    [InlineData(""" "streamingAssets": "$S", "builtin": "$S", "persistentData": "$S", "appName": "a/b" """, "\"appName\"")]
    [InlineData(""" "streamingAssets": "$S", "builtin": "$S", "persistentData": "$S", "platform": "Phone" """, "not valid")]
    public void A_bad_setting_is_one_line_that_says_what_to_do(string body, string names)
    {
        // The body holds only the members, so the braces are added here. Replacing $S with the
        // run's folder gives the folder settings a real directory, which leaves the one field
        // under test as the cause of the problem.
        var path = Write("{" + body.Replace("$S", run.Folder, StringComparison.Ordinal) + "}");
        Assert.Null(ClientSettings.Load(path, out var problem));
        Assert.Contains(names, problem, StringComparison.Ordinal);
        // Line feeds at the very end are allowed; one anywhere inside the message fails the case.
        Assert.DoesNotContain('\n', problem.TrimEnd('\n'));
    }

    [Fact]
    public void The_launchers_file_reads_and_maps_onto_the_constants()
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        var path = Write($$"""
            { "streamingAssets": "{{run.Folder}}", "builtin": "{{run.Folder}}", "persistentData": "{{run.Folder}}/p",
              "platform": "Android", "gameServer": "127.0.0.1:5000", "tour": false, "updateHost": "127.0.0.1:8080",
              "version": "1.0.7", "channelId": 110, "crashReportId": "0123456789" }
            """);
        var settings = ClientSettings.Load(path, out var problem);
        Assert.Equal("", problem);
        Assert.Equal(PlatformKind.Android, settings!.Platform);

        AppConst.Configure(settings);
        Assert.Equal("http://127.0.0.1:8080/old/android/StreamingAssets/", AppConst.WebUrl);
        Assert.Equal("1.0.1", AppConst.Version);
        // The file's "1.0.7" arrives here as PackageVersion, while Version reads 1.0.1 straight
        // after Configure.
        Assert.Equal("1.0.7", AppConst.PackageVersion);
        Assert.Equal("0123456789", AppConst.CrashReportId);
        Assert.Null(ClientSettings.Load(Path.Combine(run.Folder, "missing.json"), out problem));
        Assert.Contains("./run.sh", problem, StringComparison.Ordinal);
    }

    private string Write(string text)
    {
        var path = Path.Combine(run.Folder, "settings.json");
        File.WriteAllText(path, text);
        return path;
    }
}
