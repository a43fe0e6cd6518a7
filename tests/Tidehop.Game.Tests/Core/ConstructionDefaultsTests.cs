using System.Reflection;
using System.Text.RegularExpressions;
using Tidehop.Game.Ads;
using Tidehop.Game.Audio;
using Tidehop.Game.Cameras;
using Tidehop.Game.Items;
using Tidehop.Game.Kits;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Tests.Core;

/// <summary>
/// The values components start with before a scene fills in their settings. Scenes and tests that leave a
/// setting alone get exactly these, so a changed default silently changes how a screen fades or a text lives.
/// </summary>
public class ConstructionDefaultsTests
{
    public static TheoryData<Type, string, object> Defaults => new()
    {
        { typeof(PlayerController), "minMapLimit", -16f },
        { typeof(PlayerController), "airGravityMultiplier", 4f },
        { typeof(PlayerController), "inputTouchScale", 0.04f },
        { typeof(PlayerController), "speed", 0f },
        { typeof(PlayerController), "lives", 0 },
        { typeof(ItemSpawner), "spawnPossibility", 100f },
        { typeof(CoinBehavior), "totalCoins", 1 },
        { typeof(GameSoundManager), "masterSFXVolume", 1f },
        { typeof(GameSoundManager), "masterMusicVolume", 1f },
        { typeof(GameSoundManager), "maxPitch", 1.1f },
        { typeof(GameSoundManager), "minPitch", 0.9f },
        { typeof(GameSoundManager), "safeFrames", 0 },
        { typeof(PlaySound), "volume", -1f },
        // Settings without a given value start at zero: a screen placed without a fade speed never fades, a
        // floating text without a show time fades at once, an aspect scaler without scales shrinks to nothing.
        { typeof(UIScreenDisplay), "changeSpeed", 0f },
        { typeof(FloatingText), "showTime", 0f },
        { typeof(UIResolutionHelper), "scale_16_9", 0f },
        { typeof(UIResolutionHelper), "scale_5_4", 0f },
        { typeof(WaveManager), "currentWave", 0 },
        { typeof(WaveManager), "canSendNext", false },
        // The camera rig: everything starts at zero except a target's tracking switch; a new equipment record
        // wears nothing.
        { typeof(TrackingCamera), "distance", 0f },
        { typeof(TrackingCamera), "focusVelocity", 0f },
        { typeof(Camera2D), "pixelsPerUnit", 0 },
        { typeof(Camera2D), "pixelSize", 0f },
        { typeof(Camera3D), "zoom", 0f },
        { typeof(CameraTarget), "enableTracking", true },
        { typeof(FixedTarget), "enableTracking", true },
        { typeof(AtractorTarget), "enableTracking", true },
        { typeof(AtractorTarget), "strength", 0f },
        { typeof(AtractorTarget), "radius", 0f },
        { typeof(BoxFramer2D), "left", 0f },
        { typeof(MultipleObjectivesFramer2D), "maxZoom", 0f },
        { typeof(MultipleObjectivesFramer3D), "minZoom", 0f },
        { typeof(Player2D), "strength", 0f },
        { typeof(Equiped), "eyes", -1 },
        { typeof(Equiped), "suit", -1 },
        { typeof(Equiped), "hat", -1 },
        { typeof(ItemsDatabase), "totalProbPoints", 0 },
        // The ads: the adapter's unused timer and the second network's placement.
        { typeof(GameAdsManagerGoogle), "deltaTime", 0f },
        { typeof(GameAdsManagerUAds), "placementId", "bannerPlacement" },
    };

    /// <summary>Identifiers whose values are ours to choose but whose form the ad networks fix.</summary>
    public static TheoryData<Type, string, string> IdentifierForms => new()
    {
        // The publisher account, a slash and a 10-digit unit number.
        { typeof(GameAdsManagerGoogle), "rewardedID", @"^[^/\s]+/[0-9]{10}$" },
        { typeof(GameAdsManagerGoogle), "intersticialID", @"^[^/\s]+/[0-9]{10}$" },
        { typeof(GameAdsManagerGoogle), "bannerID", @"^[^/\s]+/[0-9]{10}$" },
        { typeof(GameAdsManagerGoogle), "testDeviceID", "^[0-9A-F]{32}$" },
        { typeof(GameAdsManagerUAds), "gameId", "^[0-9]{7}$" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_component_starts_with_its_construction_value(Type type, string field, object expected)
    {
        var component = Activator.CreateInstance(type)!;
        var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException(type.Name + " has no field " + field);
        Assert.Equal(expected, info.GetValue(component));
    }

    [Theory]
    [MemberData(nameof(IdentifierForms))]
    public void A_new_ad_component_starts_with_identifiers_in_the_networks_form(Type type, string field, string form)
    {
        var component = Activator.CreateInstance(type)!;
        var value = (string?)type.GetField(field, BindingFlags.Instance | BindingFlags.Public)!.GetValue(component);
        Assert.Matches(new Regex(form), value ?? "");
    }
}
