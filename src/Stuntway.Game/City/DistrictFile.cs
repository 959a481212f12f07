namespace Stuntway.Game.City;

/// <summary>
/// A district as a designer writes it (content/city/NAME.json): the street graph, the blocks
/// between the streets, water, a railway and the look. Points are [x, z] in metres on the ground;
/// heights are given apart where a street rises.
/// </summary>
public sealed class DistrictFile
{
    public int version;
    public string name = "";
    /// <summary>Seeds the rules that place buildings and furniture, so a district builds the same every time.</summary>
    public int seed;
    /// <summary>Ground extent: [minX, minZ, maxX, maxZ].</summary>
    public float[] bounds = [];
    public DistrictLook look = new();
    public List<NodeData> nodes = new();
    public List<StreetData> streets = new();
    public List<BlockData> blocks = new();
    /// <summary>Rectangles of water [minX, minZ, maxX, maxZ]: the ground is cut away and a kill volume fills the bed.</summary>
    public List<float[]> water = new();
    public RailwayData? railway;
}

public sealed class NodeData
{
    public string id = "";
    public float[] at = [];
    /// <summary>Height of the road surface here; streets between nodes of different heights are ramps.</summary>
    public float y;
    /// <summary>The street leaves the district here: traffic despawns on the way out and enters on the way in.</summary>
    public bool edge;
    /// <summary>Radius of the ring when the junction is a roundabout (0: an ordinary junction).</summary>
    public float roundabout;
}

public sealed class StreetData
{
    public string from = "", to = "";
    /// <summary>"street" (two lanes), "avenue" (four lanes) or "highway" (four lanes, raised, fast).</summary>
    public string kind = "street";
    public bool oneWay;
    /// <summary>Points the street bends through between its nodes.</summary>
    public List<float[]> via = new();
}

public sealed class BlockData
{
    /// <summary>[minX, minZ, maxX, maxZ], sidewalk included.</summary>
    public float[] rect = [];
    /// <summary>"buildings", "park", "parking" or "yard" (containers, cranes and warehouses).</summary>
    public string use = "buildings";
    /// <summary>Building style: "tower", "office", "shop", "house", "warehouse".</summary>
    public string style = "office";
    /// <summary>Range of building heights [min, max] in metres.</summary>
    public float[] heights = [8, 20];
    /// <summary>Lot frontage in metres; lots are cut along the block's long side.</summary>
    public float lot = 14;
    /// <summary>Roofs stay flat (no roof boxes), so a course can drive over them.</summary>
    public bool flatRoofs;
}

public sealed class RailwayData
{
    public List<float[]> points = new();
}

/// <summary>Sky, fog and light of a district; a level may override any of it.</summary>
public sealed class DistrictLook
{
    public float[] skyZenith = [0.30f, 0.50f, 0.85f];
    public float[] skyHorizon = [0.78f, 0.84f, 0.90f];
    public float[] groundAmbient = [0.36f, 0.33f, 0.29f];
    public float[] ambient = [0.38f, 0.40f, 0.45f];
    public float fogStart = 120;
    public float fogEnd = 380;
    public float[] sunColor = [1f, 0.96f, 0.88f];
    public float sunPitch = 50;
    public float sunYaw = -35;
    public float sunIntensity = 1.05f;
    public bool lampsOn;
}
