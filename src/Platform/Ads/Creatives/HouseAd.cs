/*
 * Holds the advertised games as fixed data that the painters read. Top and Bottom are the ends of
 * the background gradient, which a wide banner runs from left to right instead. Accent colours the
 * buttons and the icon's motif, Motif selects the shape drawn on the icon, and Features appear
 * only on the landing page.
 */
using Engine;

namespace Platform.Ads;

/// <summary>The picture on an icon of a house ad.</summary>
internal enum HouseAdMotif { Car, Plane, Leaf, Gem, Moon }

/// <summary>One of the maker's other games, as its ads present it.</summary>
internal sealed record HouseAd(
    string Title,
    string Tagline,
    string CallToAction,
    Color Top,
    Color Bottom,
    Color Accent,
    HouseAdMotif Motif,
    string[] Features);

/// <summary>The house ads the service serves, one after another.</summary>
internal static class HouseAdCatalog
{
    /// <summary>
    /// Created once, so every reader gets the same instances, which lets the icon cache find its
    /// textures again. A new entry needs a Motif that CreativeArt can draw, or its icon falls back
    /// to the crescent. Long titles and taglines are shrunk to fit their box, and vanish below size
    /// 4.
    /// </summary>
    public static readonly IReadOnlyList<HouseAd> All = new[]
    {
        new HouseAd("Harbor Heist", "Outrun the tide in the bay's fastest getaway", "INSTALL",
            Color.FromHex("#0E7C86"), Color.FromHex("#0B2545"), Color.FromHex("#FF8C42"), HouseAdMotif.Car,
            new[] { "12 harbour districts", "Boats, bikes and muscle cars", "Weekly police events" }),
        new HouseAd("Sky Courier", "Deliver parcels across floating cities", "PLAY FREE",
            Color.FromHex("#4FC3F7"), Color.FromHex("#5E35B1"), Color.FromHex("#FFD54F"), HouseAdMotif.Plane,
            new[] { "Fly over 40 sky islands", "Upgrade your cargo plane", "Relaxing one-finger controls" }),
        new HouseAd("Tiny Tractor Farm", "Grow, harvest and build your dream farm", "INSTALL",
            Color.FromHex("#9CCC65"), Color.FromHex("#33691E"), Color.FromHex("#E53935"), HouseAdMotif.Leaf,
            new[] { "Crops, animals and markets", "Play offline anywhere", "Decorate your own valley" }),
        new HouseAd("Gem Cascade", "Match sparkling gems in 500 levels", "PLAY NOW",
            Color.FromHex("#EC407A"), Color.FromHex("#4A148C"), Color.FromHex("#FFC107"), HouseAdMotif.Gem,
            new[] { "500 hand-made levels", "Daily treasure chests", "No timers, no stress" }),
        new HouseAd("Midnight Rally", "Race the neon streets after dark", "INSTALL",
            Color.FromHex("#1E4FD8"), Color.FromHex("#0A0F2C"), Color.FromHex("#00E5FF"), HouseAdMotif.Moon,
            new[] { "30 night circuits", "Tune every car you own", "Race friends in real time" }),
    };
}
