using System.Text.Json.Serialization;

namespace Stuntway.Game.Garage;

/// <summary>How a car or skin is obtained.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<PriceType>))]
public enum PriceType
{
    /// <summary>Bought with gold in the shop.</summary>
    Money = 0,
    /// <summary>Unlocked in the shop after watching Price rewarded ads.</summary>
    Ads = 1,
    /// <summary>Won through the next-car progress bar by finishing levels; not sold in the shop.</summary>
    OnFinish = 3,
}

/// <summary>The model family of a car.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<CarType>))]
public enum CarType
{
    OffRoadTruck = 0,
    FordRaptor = 1,
    Hummer = 2,
    Bobik = 3,
    Beast = 4,
    Cheroke = 5,
    Farmer = 6,
    Mercedes_pickup = 7,
    Usus = 8,
}

/// <summary>One skin of a car. Meshes, icon and material are named by id; the renderer builds them.</summary>
public sealed class Cars_Parameters
{
    public string Background_IconsName = "value";
    public string UI_Background_Icon = "";
    public bool UnlockedCar;
    public PriceType m_priceType;
    /// <summary>Gold for Money; the number of rewarded ads for Ads.</summary>
    public int Price;
    public CarType m_carType;
    public string CarMesh = "";
    public string[] wheelMesh = new string[4];
    public string? material;
}

/// <summary>One car: its skins, entry 0 being the base skin that decides how the car is obtained.</summary>
public sealed class CarsGroupClass
{
    public string CarsGroupName = "value";
    public List<Cars_Parameters> Cars = [];
}
