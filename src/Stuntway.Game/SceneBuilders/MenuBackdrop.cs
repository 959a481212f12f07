using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// The main menu's scenery behind the buttons: a dusk sky glowing over a city skyline, and the road
/// in front with its kerb and lane marks. Flat shapes only: the sky above the glow is the camera's
/// clear, and every piece is a plain quad, so a software-drawn frame pays little for it.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Height of the road band along the bottom, in reference units.</summary>
    public const float RoadHeight = 280;

    static readonly Color Glow = new(0.95f, 0.48f, 0.30f);
    static readonly Color FarTowers = new(0.16f, 0.17f, 0.32f);
    static readonly Color NearTowers = new(0.08f, 0.09f, 0.17f);
    static readonly Color Window = new(1f, 0.82f, 0.45f, 0.85f);
    static readonly Color Asphalt = new(0.09f, 0.10f, 0.14f);
    static readonly Color Kerb = new(0.42f, 0.44f, 0.52f);
    static readonly Color LaneMark = new(1f, 0.8f, 0.2f, 0.85f);

    public static void Build(Transform root)
    {
        Band(root, "SkyGlow", RoadHeight + 560, 560, GlowTexture());
        Skyline(root, "FarSkyline", FarTowers, 23, seed: 7, minHeight: 180, maxHeight: 430, windows: false);
        Skyline(root, "NearSkyline", NearTowers, 15, seed: 3, minHeight: 110, maxHeight: 300, windows: true);
        Road(root);
    }

    // A strip across the whole width, its top edge `top` above the bottom of the screen.
    static Image Band(Transform root, string name, float top, float height, Texture? texture = null, Color? color = null)
    {
        RectTransform band = UiBuild.Element(root, name, Anchor.Bottom, new Vector2(0, height), new Vector2(0, -(top - height)));
        band.AnchorMin = Anchor.BottomLeft;
        band.AnchorMax = Anchor.BottomRight;
        return band.Owner.Add<Image>(i => { i.Texture = texture; i.Color = color ?? Color.White; i.HitTarget = false; });
    }

    // Sunset light fading upward into the sky's clear colour.
    static Texture GlowTexture() => Texture.Generate("MenuSkyGlow", 1, 64, (_, y) =>
    {
        float f = y / 63f; // 0 at the top
        return new Color(Glow.R, Glow.G, Glow.B, 0.8f * f * f);
    });

    // Towers spread evenly across the width whatever its aspect, heights from a fixed seed so the
    // menu looks the same every start.
    static void Skyline(Transform root, string name, Color color, int count, int seed, float minHeight, float maxHeight, bool windows)
    {
        RectTransform row = UiBuild.Fill(root, name);
        var random = new Random(seed);
        for (int n = 0; n < count; n++)
        {
            float width = 90 + random.Next(0, 90);
            float height = minHeight + (float)random.NextDouble() * (maxHeight - minHeight);
            var anchor = new Vector2((n + 0.5f) / count + ((float)random.NextDouble() - 0.5f) * 0.3f / count, 1);
            RectTransform tower = UiBuild.Element(row.Owner.Transform, "Tower" + n, anchor, new Vector2(width, height), new Vector2(0, -RoadHeight));
            tower.Pivot = Anchor.Bottom;
            tower.Owner.Add<Image>(i => { i.Color = color; i.HitTarget = false; });
            if (!windows) continue;
            // A few lit windows, not a full grid: enough to read as a city at dusk.
            int lit = random.Next(1, 4);
            for (int w = 0; w < lit; w++)
            {
                var at = new Vector2(14 + (float)random.NextDouble() * (width - 40), 20 + (float)random.NextDouble() * (height - 60));
                RectTransform window = UiBuild.Element(tower.Owner.Transform, "Window" + w, Anchor.TopLeft, new Vector2(14, 18), at);
                window.Pivot = Anchor.TopLeft;
                window.Owner.Add<Image>(i => { i.Color = Window; i.HitTarget = false; });
            }
        }
    }

    static void Road(Transform root)
    {
        Band(root, "Road", RoadHeight, RoadHeight, color: Asphalt);
        Band(root, "Kerb", RoadHeight + 6, 14, color: Kerb);
        // Dashed centre line, spread across the width.
        RectTransform marks = UiBuild.Fill(root, "LaneMarks");
        const int dashes = 14;
        for (int n = 0; n < dashes; n++)
        {
            RectTransform dash = UiBuild.Element(marks.Owner.Transform, "Dash" + n, new Vector2((n + 0.5f) / dashes, 1), new Vector2(90, 12), new Vector2(0, -RoadHeight * 0.45f));
            dash.Owner.Add<Image>(i => { i.Color = LaneMark; i.HitTarget = false; });
        }
    }
}
