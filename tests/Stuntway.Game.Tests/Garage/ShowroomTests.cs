/*
 * Checks the showroom around the shop: the turntable that follows a drag and swings back, the
 * dolly that travels between bays, and the exhaust colours. The two movement tests open the shop
 * through ShopFixture and let the host run frames before measuring; the colour test calls a static
 * method with no shop open.
 */
using System.Numerics;
using Stuntway.Game.Garage;
using static Stuntway.Game.Tests.Garage.ShopFixture;

namespace Stuntway.Game.Tests.Garage;

public class ShowroomTests
{
    readonly ShopFixture _f = new();

    /// <summary>
    /// Heading about the Y axis in degrees, from -180 to 180. For a pure turn by t, W is cos(t/2)
    /// and Y is sin(t/2), so the arguments reduce to sin t and cos t.
    /// </summary>
    static float Yaw(Quaternion q) => MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;

    [Fact]
    public void DraggingTurnsTheCarAndLettingGoSwingsItBack()
    {
        Catalogue("M0", "M10");
        UI_ShopCarsMenu shop = _f.Open();
        RotationCarsForShopMenu table = RotationCarsForShopMenu.Current!;
        shop.OnClicRotationActiveCar();
        for (int i = 0; i < 30; i++)
        {
            table.DragBy(-4);
            _f.Host.Step();
        }
        float turned = Yaw(table.Transform.LocalRotation);
        Assert.InRange(turned, 100, 125); // 120 pixels to the left turn it 120 degrees
        shop.DownClicRotationActiveCar();
        _f.Host.RunSeconds(4);
        Assert.InRange(Yaw(table.Transform.LocalRotation), -1, 1);

        // A drag while not pressing on the showroom does nothing.
        table.DragBy(-200);
        _f.Host.Step(10);
        Assert.InRange(Yaw(table.Transform.LocalRotation), -1, 1);
    }

    [Fact]
    public void ThePageButtonsCarryTheDollyToTheNextBayInItsMoveTime()
    {
        Catalogue("M0", "M10", "M10", "M10", "M10");
        UI_ShopCarsMenu shop = _f.Open();
        ST_MoveMenuCarsForPoints dolly = Stuntway.Engine.Core.World.FindFirst<ST_MoveMenuCarsForPoints>(true)!;
        Vector3 start = dolly.Transform.Position;
        shop.OpenIconShop();
        _f.Host.Step();
        shop.IconShop!.NextPage();
        // Halfway through MoveTime the dolly should be near the middle of the bay, which rules out
        // an instant jump.
        _f.Host.RunSeconds(dolly.MoveTime / 2);
        float half = dolly.Transform.Position.X - start.X;
        Assert.InRange(half, GarageStage.BayWidth * 0.4f, GarageStage.BayWidth * 0.6f);
        // This runs past the end of the move, so the dolly must also stop exactly one bay along.
        _f.Host.RunSeconds(dolly.MoveTime);
        Assert.Equal(start.X + GarageStage.BayWidth, dolly.Transform.Position.X, 3);

        // Leaving the icon shop brings it back to the stored car's bay.
        shop.CloseIconShop();
        _f.Host.RunSeconds(dolly.MoveTime * 1.5f);
        Assert.Equal(start.X, dolly.Transform.Position.X, 3);
    }

    /// <summary>
    /// Halves and quarters are exact in a float, so the colours can be compared without a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.5f, 0f, 0f)]
    [InlineData(1, 2, 1f, 0.25f, 0.25f)]
    [InlineData(3, 1, 0.5f, 0.5f, 0.5f)]
    public void TheFirstPageSmokesInItsOwnColours(int g, int s, float r, float gg, float b)
    {
        Stuntway.Engine.Rendering.Color c = ChangeModelForCarsShop.ExhaustColor(g, s, 0.5f);
        Assert.Equal((r, gg, b), (c.R, c.G, c.B));
    }
}
