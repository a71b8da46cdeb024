/*
 * Covers the SDK settings: which sections SettingsInstaller binds, how single properties react
 * when set, the fallback for a missing singleton asset, and the contents of the asset that ships
 * with the game. Most tests build Settings or one section in memory. The shipped-asset test
 * instead loads the repository's content folder and walks the whole object tree by reflection, so
 * that a filled-in string it does not list makes it fail.
 */
using Fletchline.Engine;
using Fletchline.Engine.Content;
using Fletchline.Testing;
using VantorSDK;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk;

/// <summary>The settings asset: which sections the installer binds under which switches, its small queries, and the shipped asset.</summary>
public sealed class SettingsTests : SdkTest
{
    /// <summary>
    /// Each row holds a name for failure messages, a change to the settings, the sections that must
    /// be bound and those that must not. A section needs its own switch and the one above it:
    /// AppLovin switched on is still absent while advertising as a whole is off. Analytics with no
    /// back end switched on is not bound either.
    /// </summary>
    public static TheoryData<string, Action<Settings>, Type[], Type[]> Switches => new()
    {
        {
            "analytics on without a back end",
            s => s.AnalyticsSettings.IsPelmarAnalyticsEnabled = false,
            new[] { typeof(Settings), typeof(CoreSettings), typeof(PrivacyPolicySettings) },
            new[] { typeof(AnalyticsSettings), typeof(PelmarAnalyticsSettings), typeof(FacebookSDKSettings), typeof(FirebaseSettings) }
        },
        {
            "AppLovin on with advertising off",
            s => { s.AdvertisingSettings.IsAppLovinEnabled = true; s.CoreSettings.IsAdvertisingEnabled = false; },
            new[] { typeof(AnalyticsSettings), typeof(PelmarAnalyticsSettings) },
            new[] { typeof(AdvertisingSettings), typeof(AppLovinSdkSettings), typeof(IronSourceSettings) }
        },
        {
            "AppLovin on, consent off",
            s => { s.AdvertisingSettings.IsAppLovinEnabled = true; s.CoreSettings.IsPrivacyPolicyEnabled = false; },
            new[] { typeof(AdvertisingSettings), typeof(AppLovinSdkSettings), typeof(PelmarAnalyticsSettings) },
            new[] { typeof(PrivacyPolicySettings), typeof(IronSourceSettings), typeof(FacebookSDKSettings) }
        },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void TheInstallerBindsASectionOnlyUnderItsSwitches(string name, Action<Settings> change, Type[] bound, Type[] absent)
    {
        var settings = new Settings();
        // Gives each row one working analytics back end to start from; the first row turns it off
        // again, so the change has to come after this.
        settings.AnalyticsSettings.IsPelmarAnalyticsEnabled = true;
        change(settings);
        var locator = new ServiceLocator();
        locator.AddInstaller(new SettingsInstaller(settings));

        foreach (var type in bound)
        {
            // The row's name goes into the message, because a bare true or false would not tell
            // which switch or section failed.
            Assert.True(IsBound(locator, type), $"{name}: {type.Name} is not bound");
        }

        foreach (var type in absent)
        {
            Assert.False(IsBound(locator, type), $"{name}: {type.Name} is bound");
        }
    }

    /// <summary>
    /// Asking for several types needs all of their bits: Interstitial alone does not satisfy
    /// Interstitial with RewardedVideo. Asking for None succeeds even when nothing is supported, as
    /// no bit is missing.
    /// </summary>
    [Theory]
    [InlineData(AdType.RewardedVideo | AdType.Interstitial | AdType.Banner, AdType.Interstitial | AdType.Banner, true)]
    [InlineData(AdType.RewardedVideo, AdType.Interstitial | AdType.Banner, false)]
    [InlineData(AdType.RewardedVideo, AdType.RewardedVideo, true)]
    [InlineData(AdType.None, AdType.None, true)]
    [InlineData(AdType.Interstitial, AdType.Interstitial | AdType.RewardedVideo, false)]
    public void AnAdTypeIsEnabledWhenEveryOneOfItsBitsIsSupported(AdType supported, AdType asked, bool enabled)
    {
        var advertising = new AdvertisingSettings { SupportedAdModules = supported };
        Assert.Equal(enabled, advertising.IsAdTypeEnabled(asked));
    }

    [Fact]
    public void SettersClampTheIntervalKeepAnalyticsActiveAndRaiseOnlyOnAChange()
    {
        // A negative interval is raised to 0 by the setter.
        var analytics = new AnalyticsSettings { HeartbeatsInterval = -5f };
        Assert.Equal(0f, analytics.HeartbeatsInterval);

        // Analytics cannot be switched off: assigning None leaves that one flag set.
        var firebase = new FirebaseSettings { ActiveModules = FirebaseModule.None };
        Assert.Equal(FirebaseModule.Analytics, firebase.ActiveModules);

        var heard = new List<bool>();
        Action<bool> listener = heard.Add;
        // The event is static, so the listener is removed again below; otherwise it would stay
        // attached after this test.
        CoreSettings.OnAnalyticsModuleAvailabilityStatusChanged += listener;
        var core = new CoreSettings();
        // Analytics is on by default, so this assignment changes nothing and stays silent. Only
        // the step to false is heard, and repeating false is not.
        core.IsAnalyticsEnabled = true;
        core.IsAnalyticsEnabled = false;
        core.IsAnalyticsEnabled = false;
        CoreSettings.OnAnalyticsModuleAvailabilityStatusChanged -= listener;
        Assert.Equal(new[] { false }, heard);
    }

    [Fact]
    public void AMissingSingletonSettingsAssetWarnsOnceAndGivesTheSameDefaultsEveryTime()
    {
        // Starts from plain in-memory settings, with no ProbeSettings asset for the lookup to
        // find.
        Settings.Use(new Settings());
        var first = ProbeSettings.Instance;
        var second = ProbeSettings.Instance;

        Assert.Same(first, second);
        Assert.Equal(7, first.Value);
        // Two reads give one warning, since the defaults made by the first read are kept and
        // returned by the second.
        Assert.Single(Warnings, w => w == "Vantor:W: No instance of ProbeSettings found, using default values");
        // After the fallback the defaults count as an existing instance, so true here does not
        // mean that an asset was found.
        Assert.True(ProbeSettings.DoesInstanceExist);
    }

    [Fact]
    public void TheShippedAssetLoadsWithItsSwitchesTheReleaseLevelWarningAndEveryKeyEmptyButTheAdUnits()
    {
        // The library must be attached to the runtime before Settings.Instance is read, because
        // the instance is to come from this content.
        var content = new ContentLibrary(Path.Combine(RepoPaths.Root, "content"), typeof(Vantor).Assembly);
        content.Attach(Rt);
        var settings = Settings.Instance;

        Assert.NotNull(settings);
        // Loading must not log an error, so a problem reported while reading the asset fails the
        // test here, before the values are compared.
        Assert.Empty(Errors);
        Assert.True(settings.CoreSettings.IsPrivacyPolicyEnabled && settings.CoreSettings.IsAnalyticsEnabled && settings.CoreSettings.IsAdvertisingEnabled);
        var a = settings.AnalyticsSettings;
        Assert.True(a.IsPelmarAnalyticsEnabled && a.IsAppMetricaEnabled && a.IsAppsFlyerEnabled && a.IsGameAnalyticsEnabled && a.IsFacebookEnabled);
        Assert.False(a.IsFirebaseEnabled);
        Assert.Equal(30f, a.HeartbeatsInterval);
        Assert.True(settings.AdvertisingSettings.IsAppLovinEnabled);
        Assert.False(settings.AdvertisingSettings.IsIronSourceEnabled || settings.AdvertisingSettings.IsEditorAdsEnabled);
        Assert.Equal(VantorSDK.Module.Core.LogLevel.Warning, settings.LoggingSettings.ReleaseBuildLogLevel);
        Assert.Equal("PrivacyPolicyPopup", settings.PrivacyPolicySettings.PrivacyPolicyPrefab?.Name);
        Assert.Equal(3, settings.AppLovinSdkSettings.AdModulesSettings.Count);

        var filled = new List<string>();
        CollectNonEmptyStrings(settings, "settings", filled);
        // Ordinal order makes the result independent of the order in which members are walked. The
        // expected list must follow it too: an underscore sorts before a lowercase letter, so the
        // _pelmar entries come before appLovin.
        filled.Sort(StringComparer.Ordinal);
        Assert.Equal(
            new[]
            {
                "settings._pelmarAnalyticsSettings._adnroidServerName=EU1",
                "settings._pelmarAnalyticsSettings._iosServerName=EU1",
                "settings.appLovinSdkSettings._adModulesSettings[0]._androidModuleId=fletchline-banner",
                "settings.appLovinSdkSettings._adModulesSettings[1]._androidModuleId=fletchline-interstitial",
                "settings.appLovinSdkSettings._adModulesSettings[2]._androidModuleId=fletchline-rewarded",
            },
            filled);
    }

    private static bool IsBound(ServiceLocator locator, Type type)
    {
        // The types are known only at run time, so the generic Resolve is closed over each by
        // reflection. Looking it up by name alone works while there is a single public method
        // called Resolve; an overload would make GetMethod throw.
        var resolve = typeof(ServiceLocator).GetMethod(nameof(ServiceLocator.Resolve))!.MakeGenericMethod(type);
        return resolve.Invoke(locator, null) is not null;
    }

    // Every string the asset holds, through its sections, lists and records, that is not empty.
    private static void CollectNonEmptyStrings(object target, string path, List<string> filled)
    {
        foreach (var member in ContentMembers.Of(target.GetType()).Members)
        {
            var value = member.Get(target);
            // Builds up the full path on the way down, for example
            // settings.appLovinSdkSettings._adModulesSettings[0]._androidModuleId.
            string where = path + "." + member.Name;
            switch (value)
            {
                // An empty string fails this guard and matches no later case either, so it is left
                // out of the result.
                case string s when s.Length > 0:
                    filled.Add(where + "=" + s);
                    break;
                case System.Collections.IList list:
                    for (int i = 0; i < list.Count; i++)
                    {
                        // Null entries are skipped, but the index still counts them, so a reported
                        // path points at the real position.
                        if (list[i] is { } item)
                        {
                            CollectNonEmptyStrings(item, where + "[" + i + "]", filled);
                        }
                    }

                    break;
                // Descends only into classes declared directly in the VantorSDK namespace. Engine
                // objects such as the policy prefab are left out, which keeps the walk inside the
                // asset's own data.
                case not null when value.GetType().Namespace == "VantorSDK" && value.GetType().IsClass && value is not EngineObject:
                    CollectNonEmptyStrings(value, where, filled);
                    break;
            }
        }
    }

    /// <summary>
    /// Exists only for the missing-asset test. Its default of 7 differs from an int's 0, so the
    /// check shows that the property initializer ran.
    /// </summary>
    public sealed class ProbeSettings : SingletonSettingsAsset<ProbeSettings>
    {
        public int Value { get; set; } = 7;
    }
}
