namespace Stuntway.Engine.Core;

/// <summary>Named layers (0..31). Physics keeps the collision matrix; ray casts skip <see cref="IgnoreRays"/> by default.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFx = 1;
    /// <summary>Course triggers live here so sensors and ray casts pass through them.</summary>
    public const int IgnoreRays = 2;
    public const int Water = 4;
    public const int Ui = 5;
    public const int AILayer = 8;
    public const int STOP = 9;

    public const int AllMask = ~0;
    /// <summary>What a ray cast sees when no mask is given.</summary>
    public const int DefaultRayMask = ~(1 << IgnoreRays);

    [ProcessWide("the layer names, fixed")]
    static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFx] = "TransparentFX";
        Names[IgnoreRays] = "IgnoreRays";
        Names[Water] = "Water";
        Names[Ui] = "UI";
        Names[AILayer] = "AILayer";
        Names[STOP] = "STOP";
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int ByName(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = ByName(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
