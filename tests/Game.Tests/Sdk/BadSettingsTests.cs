/*
 * Starts the whole game on a private copy of the content folder in which the SDK settings asset
 * has been damaged. Each case edits or deletes the asset first and only then builds the
 * GameFixture on that folder, so the fault is met during a normal start. Two kinds of fault are
 * told apart: an asset that can't be read leaves Settings.Instance null, while one bad field costs
 * only that field.
 */
using Fletchline.Engine;
using Fletchline.Testing;
using VantorSDK;
using VantorSDK.Module.PrivacyPolicy;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>A broken settings asset costs one error line, never the game: from the loading scene to the merge screen every time.</summary>
public sealed class BadSettingsTests : IDisposable
{
    private const string AssetFile = "resources/Vantor/VantorSDKSettings.json";
    /// <summary>
    /// A new folder for each case, as xUnit builds the class anew, so damage done by one case can't
    /// reach the next.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "fl-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The repository's content is only read; deleting and rewriting happen in the copy.
    /// </summary>
    public BadSettingsTests() => Copy(Path.Combine(RepoPaths.Root, "content"), _content);

    public void Dispose()
    {
        try
        {
            // Runs after the test method has returned, and so after its game has been disposed. If
            // a file can't be removed, the folder stays behind in the temp directory and the test
            // result isn't affected.
            Directory.Delete(_content, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not JSON")]
    public void WithoutAReadableAssetOneErrorNamesItTheSdkStaysInertAndNobodyIsAsked(string fault)
    {
        var path = Path.Combine(_content, AssetFile);
        if (fault == "missing")
        {
            File.Delete(path);
        }
        else
        {
            // The text breaks off after a colon, so the file exists but can't be parsed as JSON.
            File.WriteAllText(path, "{ \"$type\": \"Settings\", \"_coreSettings\": ");
        }

        using var game = new GameFixture(consent: false, contentRoot: _content);
        game.Logs.Expect("VantorSDKSettings");
        game.Open();

        var error = Assert.Single(game.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        // A missing asset is reported by its resource path without an extension, an unreadable one
        // by its file name.
        Assert.Contains(fault == "missing" ? "Vantor/VantorSDKSettings" : "VantorSDKSettings.json", error, StringComparison.Ordinal);
        Assert.Null(Settings.Instance);
        Assert.Null(SceneObject.FindFirstOfType<PrivacyPolicyController>());
        Assert.True(Vantor.IsInitialized);
        // No settings means no popup, and the ad manager then reports privacy as accepted although
        // this game started without consent. Initialization finishes as well, so nothing waits for
        // an answer that can't come.
        Assert.True(AdManagerBase.Instance!.GetPrivacyAccepted());
    }

    [Theory]
    [InlineData("\"_isPrivacyPolicyEnabled\": true", "\"_isPrivacyPolicyEnabled\": \"yes\"", "_coreSettings._isPrivacyPolicyEnabled")]
    [InlineData("\"_releaseBuildLogLevel\": \"Warning\"", "\"_releaseBuildLogLevel\": \"Loud\"", "_loggingSettings._releaseBuildLogLevel")]
    [InlineData("{\"template\": \"PrivacyPolicyPopup\"}", "{\"template\": \"NoSuchPopup\"}", "_privacyPolicySettings._privacyPolicyPrefab")]
    [InlineData("\"_heartbeatsInterval\": 30", "\"_heartbeatsInterval\": [30]", "_analyticsSettings._heartbeatsInterval")]
    public void ABadFieldIsOneErrorNamingFileAndFieldItKeepsItsDefaultAndTheGamePlays(string good, string bad, string field)
    {
        var path = Path.Combine(_content, AssetFile);
        string text = File.ReadAllText(path);
        // Replace does nothing when the text isn't found, and the case would then run on an
        // undamaged asset. This check fails first if the asset's wording has changed.
        Assert.Contains(good, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(good, bad, StringComparison.Ordinal));

        using var game = new GameFixture(contentRoot: _content);
        game.Logs.Expect("VantorSDKSettings.json");
        game.Open();

        var error = Assert.Single(game.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains("VantorSDKSettings.json", error, StringComparison.Ordinal);
        Assert.Contains(field, error, StringComparison.Ordinal);
        var settings = Settings.Instance!;
        // The good values in the rows (true, Warning, 30) are also the defaults, so these three
        // checks hold whichever field was damaged.
        Assert.True(settings.CoreSettings.IsPrivacyPolicyEnabled);
        Assert.Equal(VantorSDK.Module.Core.LogLevel.Warning, settings.LoggingSettings.ReleaseBuildLogLevel);
        Assert.Equal(30f, settings.AnalyticsSettings.HeartbeatsInterval);
        // The prefab has no default to fall back on: it is null in the "NoSuchPopup" row and must
        // be set in the other three.
        Assert.Equal(field.Contains("Prefab", StringComparison.Ordinal), settings.PrivacyPolicySettings.PrivacyPolicyPrefab is null);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders are created before any file is copied, because File.Copy doesn't create a
        // missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
