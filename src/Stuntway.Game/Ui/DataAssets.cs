using System.Text.Json.Serialization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Ui;

/// <summary>A data asset that runs its own set-up once after it is loaded.</summary>
public class DataAssetWithInit
{
    [JsonIgnore] internal bool _isInitialized;

    /// <summary>The name the asset was loaded under.</summary>
    [JsonIgnore] public string AssetName { get; internal set; } = "";

    public void InitIfNeeded()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        Init();
    }

    protected virtual void Init() { }
}

/// <summary>A data asset of which the game holds exactly one, loaded by its type's name on first use.</summary>
public class SingletonDataAsset<T> : DataAssetWithInit where T : SingletonDataAsset<T>
{
    /// <summary>The asset, or null (logged) while it cannot be loaded; a failed load is tried again on next use.</summary>
    public static T? Entity
    {
        get
        {
            if (SingletonDataAssets.Loaded.TryGetValue(typeof(T), out DataAssetWithInit? held)) return (T)held;
            T? asset = Resources.Load<T>(typeof(T).Name);
            if (asset == null)
            {
                Log.Error(typeof(T).FullName + " is null!");
                return null;
            }
            asset.AssetName = typeof(T).Name;
            SingletonDataAssets.Loaded[typeof(T)] = asset;
            asset.InitIfNeeded();
            return asset;
        }
    }

    /// <summary>Puts this asset in place of the loaded one (tests); null loads it again on next use.</summary>
    internal static void UseForTests(T? asset)
    {
        if (asset == null) SingletonDataAssets.Loaded.Remove(typeof(T));
        else SingletonDataAssets.Loaded[typeof(T)] = asset;
        asset?.InitIfNeeded();
    }
}

/// <summary>The loaded singleton assets by type; kept outside the generic class so one reset drops them all.</summary>
internal static class SingletonDataAssets
{
    internal static readonly Dictionary<Type, DataAssetWithInit> Loaded = new();

    static void ResetStatics() => Loaded.Clear();
}
