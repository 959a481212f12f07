using Raylib_cs;
using Stuntway.Engine.Core;
using Stuntway.Game.Garage;
using EngineTexture = Stuntway.Engine.Rendering.Texture;
using Color = Stuntway.Engine.Rendering.Color;

namespace Stuntway.Desktop.Rendering;

/// <summary>
/// Draws a catalogue entry's car, dressed as in the showroom, into a small picture with a clear
/// background: the icons of the shop's buttons and loot boxes. The shop caches each picture.
/// </summary>
internal sealed unsafe class CarIconRenderer(Renderer renderer) : ICarIconRenderer, IDisposable
{
    public const int Width = 256, Height = 176;

    RenderTexture2D _target;
    GarageStage.IconRig? _rig;

    public EngineTexture? Render(int carsGroupNum, int carsSkinNum)
    {
        if (_target.Id == 0) _target = Raylib.LoadRenderTexture(Width, Height);
        if (_rig is not { } rig || !rig.Root.Alive()) _rig = rig = GarageStage.BuildIconRig();
        rig.Root.SetActive(true);
        try
        {
            rig.Dresser.Dress(carsGroupNum, carsSkinNum);
            renderer.RenderCameraTo(rig.Camera, _target, Color.Clear);
        }
        finally { rig.Root.SetActive(false); }

        Image image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(&image);
            Raylib_cs.Color* pixels = Raylib.LoadImageColors(image);
            try
            {
                Raylib_cs.Color* p = pixels;
                return EngineTexture.Generate($"CarIcon_{carsGroupNum}_{carsSkinNum}", Width, Height, (x, y) =>
                {
                    Raylib_cs.Color c = p[y * Width + x];
                    return new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                });
            }
            finally { Raylib.UnloadImageColors(pixels); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
