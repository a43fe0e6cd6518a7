using System.Collections.Immutable;
namespace Tidehop.Game.Waters;

/// <summary>The picture names of the later waters: each backdrop layer's reef picture has a kelp-forest and a night twin.</summary>
public static class WaterPictures
{
    public static readonly ImmutableArray<string> Names = ["reef", "kelp", "night"];

    /// <summary>The kelp forest's picture of a layer, as Sprites/&lt;name&gt;.</summary>
    public static string Kelp(string layer) => layer switch
    {
        "Sky" => "sky_sunset",
        "Clouds" => "clouds_sunset",
        "Islands" => "far_islands_sunset",
        "Sea" => "sea_kelp",
        "Seabed" => "seabed_kelp",
        "Waves" => "waves_sunset",
        _ => throw new ArgumentException("No kelp-forest picture for layer " + layer, nameof(layer)),
    };

    /// <summary>The night's picture of a layer.</summary>
    public static string Night(string layer) => layer switch
    {
        "Sky" => "sky_night",
        "Clouds" => "clouds_night",
        "Islands" => "far_islands_night",
        "Sea" => "sea_night",
        "Seabed" => "seabed_night",
        "Waves" => "waves_night",
        _ => throw new ArgumentException("No night picture for layer " + layer, nameof(layer)),
    };
}
