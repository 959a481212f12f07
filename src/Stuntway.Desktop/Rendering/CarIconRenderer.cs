using Raylib_cs;
using Stuntway.Engine.Core;
using Stuntway.Game.Garage;
using EngineTexture = Stuntway.Engine.Rendering.Texture;
using Color = Stuntway.Engine.Rendering.Color;

namespace Stuntway.Desktop.Rendering;

/// <summary>
/// Draws catalogue entries' cars, dressed as in the showroom, into small pictures with a clear
/// background: the icons of the shop's buttons and loot boxes. A batch of icons is drawn side by side
/// on one sheet and read back once, so the software renderer is not made to finish and hand over
/// every picture on its own; the shop caches each picture.
/// </summary>
internal sealed unsafe class CarIconRenderer(Renderer renderer) : ICarIconRenderer
{
    public const int Width = 256, Height = 176;
    /// <summary>Cells across a sheet: 2048 pixels, within every renderer's texture size.</summary>
    const int Columns = 8, MaxRows = 8;

    GarageStage.IconRig? _rig;

    public EngineTexture? Render(int carsGroupNum, int carsSkinNum) => RenderAll([(carsGroupNum, carsSkinNum)])[0];

    public EngineTexture?[] RenderAll(IReadOnlyList<(int Group, int Skin)> entries)
    {
        var icons = new EngineTexture?[entries.Count];
        if (_rig is not { } rig || !rig.Root.Alive()) _rig = rig = GarageStage.BuildIconRig();
        for (int first = 0; first < entries.Count; first += Columns * MaxRows)
            DrawSheet(rig, entries, first, Math.Min(Columns * MaxRows, entries.Count - first), icons);
        return icons;
    }

    void DrawSheet(GarageStage.IconRig rig, IReadOnlyList<(int Group, int Skin)> entries, int first, int count, EngineTexture?[] icons)
    {
        int columns = Math.Min(count, Columns), rows = (count + Columns - 1) / Columns;
        int sheetW = columns * Width, sheetH = rows * Height;
        RenderTexture2D sheet = Raylib.LoadRenderTexture(sheetW, sheetH);
        if (sheet.Id == 0)
        {
            Log.Warning($"no {sheetW}×{sheetH} target for the car icons; the shop shows the plain car sign");
            return;
        }
        try
        {
            rig.Root.SetActive(true);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    (int g, int s) = entries[first + i];
                    rig.Dresser.Dress(g, s);
                    // Cell i counts from the top left of the picture; the target's rows count from the bottom.
                    renderer.RenderCameraTo(rig.Camera, sheet, i % Columns * Width, sheetH - (i / Columns + 1) * Height, Width, Height, i == 0 ? Color.Clear : null);
                }
            }
            finally { rig.Root.SetActive(false); }

            Image image = Raylib.LoadImageFromTexture(sheet.Texture);
            try
            {
                if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
                {
                    Log.Warning($"the car icon sheet came back as {image.Format}; the shop shows the plain car sign");
                    return;
                }
                var rows8 = new ReadOnlySpan<byte>(image.Data, sheetW * sheetH * 4);
                var cell = new byte[Width * Height * 4];
                for (int i = 0; i < count; i++)
                {
                    int cx = i % Columns * Width, top = i / Columns * Height;
                    // The target's first row is the picture's bottom row.
                    for (int y = 0; y < Height; y++)
                        rows8.Slice(((sheetH - 1 - (top + y)) * sheetW + cx) * 4, Width * 4).CopyTo(cell.AsSpan(y * Width * 4, Width * 4));
                    (int g, int s) = entries[first + i];
                    icons[first + i] = EngineTexture.FromPixels($"CarIcon_{g}_{s}", Width, Height, cell);
                }
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(sheet); }
    }
}
