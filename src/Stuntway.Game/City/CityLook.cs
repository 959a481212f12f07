/*
 * Builds a single set of plain and patterned materials that callers reach through Shared, the only
 * place that runs the private constructor. Field initialisers first make the plain-coloured
 * materials, then the constructor body fills in the ones that need a generated texture, together
 * with both wall arrays. Each pattern is a function of pixel column and row, with Speckle adding
 * grain to asphalt and ballast; nothing is random, so every run draws the same pixels. The
 * materials are handed out by reference, so changing one changes it for everything that uses it.
 * ToColor stands apart and needs no instance.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.City;

/// <summary>
/// The city's low-poly palette: one set of materials and generated textures that every district
/// and level shares, so equal shapes draw together. Road and wall textures are laid out in metres.
/// </summary>
public sealed class CityLook
{
    /// <summary>
    /// Sizes both wall arrays and bounds the loop that reads WallTints, so raising it above 8
    /// without adding tints makes the constructor index past the end of that list.
    /// </summary>
    public const int WallColours = 8;

    [ProcessWide("materials and generated textures shared by every district; they hold no game state")]
    static CityLook? s_shared;

    /// <summary>Made on first use and kept: the materials hold no scene state.</summary>
    public static CityLook Shared => s_shared ??= new CityLook();

    public readonly Material Grass = new("Grass", new Color(0.36f, 0.55f, 0.28f));
    public readonly Material Dirt = new("Dirt", new Color(0.52f, 0.47f, 0.38f));
    public readonly Material Pavement = new("Pavement", new Color(0.66f, 0.65f, 0.62f));
    public readonly Material Curb = new("Curb", new Color(0.80f, 0.79f, 0.76f));
    public readonly Material Concrete = new("Concrete", new Color(0.58f, 0.58f, 0.57f));
    public readonly Material Asphalt = new("Asphalt", new Color(0.23f, 0.23f, 0.25f));
    /// <summary>
    /// Has no initialiser, like the other textured materials: the constructor must assign it, or it
    /// stays null.
    /// </summary>
    public readonly Material StreetRoad;
    public readonly Material AvenueRoad;
    public readonly Material LotAsphalt;
    public readonly Material Paint = new("RoadPaint", new Color(0.93f, 0.92f, 0.86f));
    public readonly Material Water = new("Water", new Color(0.18f, 0.38f, 0.52f)) { Emission = new Color(0.02f, 0.05f, 0.08f) };
    public readonly Material Ballast;
    public readonly Material Rail = new("Rail", new Color(0.45f, 0.44f, 0.43f));
    /// <summary>
    /// Walls and HouseWalls use the same index for the same tint, so entry 3 is the same colour
    /// with either window pattern. Only the array reference is readonly; replacing an element would
    /// change the shared set.
    /// </summary>
    public readonly Material[] Walls = new Material[WallColours];
    public readonly Material[] HouseWalls = new Material[WallColours];
    public readonly Material Roof = new("RoofFlat", new Color(0.34f, 0.34f, 0.36f));
    public readonly Material RoofTiles = new("RoofTiles", new Color(0.62f, 0.28f, 0.22f));
    public readonly Material RoofSlate = new("RoofSlate", new Color(0.30f, 0.33f, 0.40f));
    public readonly Material RoofMetal = new("RoofMetal", new Color(0.55f, 0.58f, 0.60f));
    public readonly Material Metal = new("Metal", new Color(0.32f, 0.33f, 0.35f));
    public readonly Material LampGlow = new("LampGlow", new Color(1f, 0.95f, 0.8f)) { Emission = new Color(1f, 0.85f, 0.55f) };
    public readonly Material Bark = new("Bark", new Color(0.40f, 0.28f, 0.18f));
    public readonly Material Leaves = new("Leaves", new Color(0.22f, 0.46f, 0.19f));
    public readonly Material LeavesDark = new("LeavesDark", new Color(0.16f, 0.36f, 0.20f));
    public readonly Material Hydrant = new("Hydrant", new Color(0.85f, 0.15f, 0.12f));
    public readonly Material Wood = new("Wood", new Color(0.55f, 0.38f, 0.22f));
    public readonly Material SignBlue = new("SignBlue", new Color(0.15f, 0.35f, 0.75f));
    public readonly Material SignRed = new("SignRed", new Color(0.80f, 0.12f, 0.12f));
    public readonly Material Glass = new("CarGlass", new Color(0.35f, 0.45f, 0.55f));
    public readonly Material[] CarPaints =
    [
        new("CarRed", new Color(0.78f, 0.13f, 0.11f)), new("CarYellow", new Color(0.93f, 0.74f, 0.12f)),
        new("CarBlack", new Color(0.09f, 0.09f, 0.11f)), new("CarSilver", new Color(0.70f, 0.72f, 0.75f)),
        new("CarBlue", new Color(0.16f, 0.30f, 0.62f)), new("CarWhite", new Color(0.92f, 0.92f, 0.90f)),
    ];
    public readonly Material[] ContainerPaints =
    [
        new("ContainerRed", new Color(0.70f, 0.18f, 0.14f)), new("ContainerBlue", new Color(0.15f, 0.32f, 0.58f)),
        new("ContainerGreen", new Color(0.20f, 0.48f, 0.30f)), new("ContainerOrange", new Color(0.90f, 0.50f, 0.12f)),
        new("ContainerGrey", new Color(0.55f, 0.57f, 0.58f)),
    ];
    public readonly Material Crane = new("Crane", new Color(0.95f, 0.72f, 0.10f));
    public readonly Material Stunt = new("StuntOrange", new Color(0.95f, 0.55f, 0.10f));
    public readonly Material StuntStripe;
    public readonly Material Checkpoint = new("CheckpointGate", new Color(0.15f, 0.75f, 0.95f)) { Emission = new Color(0.05f, 0.25f, 0.35f) };
    public readonly Material Finish;
    public readonly Material Coin = new("Coin", new Color(1f, 0.82f, 0.2f)) { Emission = new Color(0.35f, 0.25f, 0.02f) };
    public readonly Material CrateWood = new("Crate", new Color(0.72f, 0.52f, 0.28f));

    /// <summary>
    /// Static initialisers run before the first instance is built here, because s_shared has none
    /// and waits for Shared. Creating the instance in s_shared's own initialiser, which comes
    /// earlier in the text, would find this list still null.
    /// </summary>
    static readonly IReadOnlyList<Color> WallTints =
    [
        new(0.88f, 0.80f, 0.64f), new(0.70f, 0.36f, 0.28f), new(0.70f, 0.72f, 0.74f), new(0.46f, 0.58f, 0.72f),
        new(0.93f, 0.92f, 0.88f), new(0.78f, 0.66f, 0.52f), new(0.55f, 0.60f, 0.52f), new(0.84f, 0.72f, 0.70f),
    ];

    CityLook()
    {
        // Captured by the road patterns below, so streets and avenues share the same asphalt and
        // white line colour.
        Color asphalt = new(0.22f, 0.22f, 0.24f), line = new(0.92f, 0.90f, 0.82f), yellow = new(0.95f, 0.78f, 0.2f);
        // Road textures span the road's width (u) and one metre along it per 8 pixels (v), so dashes are 3 m on, 3 m off.
        StreetRoad = new Material("StreetRoad", Color.White)
        {
            Texture = Texture.Generate("StreetMarkings", 64, 48, (x, y) =>
                x is 2 or 61 ? line : x is >= 31 and < 33 && y < 24 ? line : Speckle(asphalt, x, y)),
        };
        // Columns mirror about the middle of the 64 (15 pairs with 48, 30 with 33), giving four
        // lanes: solid edges, a solid double yellow centre and dashed lane lines. Only the dashes
        // test y; the 48 rows hold one 6 m cycle, so the pattern repeats without a break.
        AvenueRoad = new Material("AvenueRoad", Color.White)
        {
            Texture = Texture.Generate("AvenueMarkings", 64, 48, (x, y) =>
                x is 1 or 62 ? line : x is 30 or 33 ? yellow : (x is 15 or 16 or 47 or 48) && y < 24 ? line : Speckle(asphalt, x, y)),
        };
        LotAsphalt = new Material("LotAsphalt", Color.White) { Texture = Texture.Generate("LotAsphalt", 16, 16, (x, y) => Speckle(new Color(0.26f, 0.26f, 0.27f), x, y)) };
        // Rows 0 to 2 and 8 to 10 are sleepers, two to a tile, and two columns of ballast stay
        // clear at each side.
        Ballast = new Material("Ballast", Color.White)
        {
            Texture = Texture.Generate("Sleepers", 16, 16, (x, y) => y % 8 < 3 && x is > 1 and < 14 ? new Color(0.36f, 0.26f, 0.18f) : Speckle(new Color(0.46f, 0.43f, 0.40f), x, y)),
        };
        // A wall bay is 4 m wide and one storey (3.5 m) high: a window with a frame in a plain wall.
        var windows = Texture.Generate("WindowRows", 32, 28, (x, y) =>
        {
            // At 8 pixels per metre the glass is 20 by 16 pixels, or 2.5 m by 2 m.
            bool glass = x is >= 6 and < 26 && y is >= 7 and < 23;
            // This rectangle also covers the glass and is one pixel larger all round, so glass has
            // to be tested first for the frame to remain a thin border.
            bool frame = x is >= 5 and < 27 && y is >= 6 and < 24;
            if (glass) return y < 11 ? new Color(0.42f, 0.52f, 0.62f) : new Color(0.20f, 0.27f, 0.35f);
            return frame ? new Color(0.82f, 0.82f, 0.80f) : new Color(1f, 1f, 1f);
        });
        // A smaller window, 12 pixels or 1.5 m square, with two-pixel glazing bars crossing at its
        // centre and no outer frame.
        var houseWindows = Texture.Generate("HouseWindows", 32, 28, (x, y) =>
            x is >= 10 and < 22 && y is >= 8 and < 20 ? (x is 15 or 16 || y is 13 or 14 ? new Color(0.95f, 0.95f, 0.93f) : new Color(0.22f, 0.28f, 0.34f)) : new Color(1f, 1f, 1f));
        for (int i = 0; i < WallColours; i++)
        {
            Walls[i] = new Material("Wall" + i, WallTints[i]) { Texture = windows };
            HouseWalls[i] = new Material("HouseWall" + i, WallTints[i]) { Texture = houseWindows };
        }
        // Stripes are 4 pixels wide and repeat every 8, which divides the 16-pixel tile, so the
        // diagonals meet across its edges. A tile size that is not a multiple of 8 would break
        // them.
        StuntStripe = new Material("StuntStripes", Color.White)
        {
            Texture = Texture.Generate("HazardStripes", 16, 16, (x, y) => ((x + y) / 4) % 2 == 0 ? new Color(0.95f, 0.55f, 0.1f) : new Color(0.12f, 0.12f, 0.12f)),
        };
        Finish = new Material("FinishGate", Color.White)
        {
            Texture = Texture.Generate("Chequer", 16, 16, (x, y) => ((x / 4) + (y / 4)) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f)),
        };
    }

    /// <summary>
    /// Hashes the pixel position into one of eight brightness steps, from 0.96 to 1.044 times the
    /// colour, leaving alpha alone. Pixel (0, 0) gives step 0 and 0.96; pixel (1, 0) gives step 5
    /// and 1.02.
    /// </summary>
    static Color Speckle(Color c, int x, int y)
    {
        // The product passes the int range from x = 30 on and wraps; the mask below still yields 0
        // to 7 from a negative value.
        int h = (x * 73856093) ^ (y * 19349663);
        float k = 1f + ((h >> 4) & 7) * 0.012f - 0.04f;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    /// <summary>
    /// Takes the first three entries as red, green and blue and ignores any beyond them; an array
    /// shorter than three, including an empty one, gives the fallback. The array must not be null.
    /// </summary>
    public static Color ToColor(float[] c, Color fallback) => c.Length >= 3 ? new Color(c[0], c[1], c[2]) : fallback;
}
