using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Garage;

public enum ButtonType { Cars = 0, Skins = 1 }

/// <summary>
/// One row of the shop's icon buttons: one per car, or one per skin of the car on display. The row is
/// the content of a horizontal scroll view; the selected button is kept in view, also when the keyboard
/// or pad moves the selection along the row.
/// </summary>
public sealed class UI_PageCreateButton : Component
{
    public ButtonType buttonType;
    /// <summary>Build the row; when false the existing buttons are only refreshed.</summary>
    public bool m_genNewButtons = true;
    public int Buttonpaddingleft = 40;
    public float ButtonSpacing = 20;
    public Vector2 ButtonSize = new(230, 170);
    public ScrollView? View;

    public readonly List<Transform> m_button = [];
    public readonly List<UI_CarsButton> m_buttons = [];
    public int m_buutonCount, m_buttonNum, sizeButtons;
    public float m_startPosY = 200;

    /// <summary>The page of skins the random-skin animation hops over.</summary>
    public static int m_currentPage = 1;

    static void ResetStatics() => m_currentPage = 1;

    public RectTransform Row => Owner.GetOrAdd<RectTransform>();

    /// <summary>Every button of the row, in order (skins or cars).</summary>
    public IReadOnlyList<UI_CarsButton> Buttons => _all;
    readonly List<UI_CarsButton> _all = [];

    protected override void OnCreate()
    {
        m_startPosY = Row.Size.Y;
        m_currentPage = 1;
        Rebuild();
    }

    protected override void OnEnabled() => Rebuild();

    public void Rebuild()
    {
        if (!m_genNewButtons)
        {
            CarButtonsCheck();
            return;
        }
        foreach (UI_CarsButton b in _all) { b.Owner.SetActive(false); World.Destroy(b.Owner); }
        _all.Clear();
        m_button.Clear();
        m_buttons.Clear();
        m_buttonNum = 0;
        int g = Cat.s_carsGroupNum;
        int count = buttonType == ButtonType.Skins ? Cat.GetAllSkinsforPrefs(g) : Cat.GetAllGroupCarsforPrefs();
        m_buutonCount = count;
        sizeButtons = Buttonpaddingleft + (int)ButtonSize.X;
        for (int j = 0; j < count; j++)
        {
            (int eg, int es) = buttonType == ButtonType.Skins ? (g, j) : (j, 0);
            UI_CarsButton b = UI_CarsButton.Create(Owner.Transform, (buttonType == ButtonType.Skins ? "buttonSkins " : "buttonCars ") + j, ButtonSize,
                new Vector2(j == 0 ? Buttonpaddingleft : Buttonpaddingleft + j * sizeButtons, 0));
            b.m_buttonNum = j;
            b.m_buttonType = (int)buttonType;
            b.m_buttonIsLock = Cat.GetUnlokedCarsforPrefs(eg, es) != "1";
            b.SetEntry(eg, es);
            _all.Add(b);
            m_button.Add(b.Transform);
            if (buttonType == ButtonType.Cars) m_buttons.Add(b);
            m_buttonNum = j + 1;
        }
        Row.Size = new Vector2(Buttonpaddingleft + sizeButtons * count, m_startPosY);
        SetOffset();
    }

    /// <summary>Refreshes the lock state of the Cars row without building it again.</summary>
    public void CarButtonsCheck()
    {
        Log.Info("Button check only");
        for (int i = 0; i < m_buttons.Count; i++)
        {
            UI_CarsButton b = m_buttons[i];
            b.m_buttonNum = i;
            b.m_buttonIsLock = Cat.GetUnlokedCarsforPrefs(i, 0) != "1";
            b.m_buttonType = (int)ButtonType.Cars;
            b.SetColor();
        }
    }

    /// <summary>Shifts the row so the selected button stays in view.</summary>
    public void SetOffset()
    {
        int n = buttonType == ButtonType.Skins ? Cat.s_carsSkinNum : Cat.s_carsGroupNum;
        float x = n <= 9 ? 0 : (-sizeButtons - 10) * (n - 9);
        // A row shorter than the view cannot move; a long one stops at its end.
        float view = View?.Viewport.Size.X ?? float.MaxValue;
        float min = MathF.Min(0, view - Row.Size.X);
        Row.Position = new Vector2(Math.Clamp(x, min, 0), 0);
    }

    protected override void OnFrame()
    {
        // The keyboard and pad move the selection along the row: scroll so it stays inside the view.
        if (View != null && EventSystem.Current?.Selected is { } selected)
            RowScroll.KeepInView(Row, View, _all.FindIndex(b => b.Owner == selected), Buttonpaddingleft, sizeButtons, ButtonSize.X);
    }
}

/// <summary>How a shop row of buttons scrolls.</summary>
public static class RowScroll
{
    /// <summary>Moves the row so its button k (placed at padding + k × pitch) lies inside the view; k &lt; 0 does nothing.</summary>
    public static void KeepInView(RectTransform row, ScrollView view, int k, float padding, float pitch, float width)
    {
        if (k < 0) return;
        float left = padding + k * pitch, right = left + width, shown = view.Viewport.Size.X, x = row.Position.X;
        if (left + x < 0) x = -left + padding;
        else if (right + x > shown) x = shown - right - padding;
        row.Position = new Vector2(Math.Clamp(x, MathF.Min(0, shown - row.Size.X), 0), 0);
    }
}

/// <summary>One icon button of a shop row: a car (its base skin) or a skin of the car on display.</summary>
public sealed class UI_CarsButton : Component
{
    public Image? m_frameImage;
    public int m_buttonType;
    /// <summary>Group number in a Cars row, skin number in a Skins row.</summary>
    public int m_buttonNum;
    public bool m_buttonIsLock;
    public Color disabledColor = new(0.45f, 0.47f, 0.55f, 0.85f);
    public Color normalColor = Color.White;
    public Image? iconImage;
    public Image? lockImage;
    public Text? caption;
    public Button? button;

    int _group, _skin;

    static UI_ShopCarsMenu? Shop => UI_ShopCarsMenu.Instance;

    /// <summary>A button of the usual look: a panel, the car's icon, a lock mark, a caption and the selection frame.</summary>
    public static UI_CarsButton Create(Transform row, string name, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, row);
        RectTransform rt = o.Add<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Anchor.Left;
        rt.Pivot = Anchor.Left;
        rt.Size = size;
        rt.Position = position;
        Image back = o.Add<Image>(i => { i.Sprite = UiSprites.Button; i.Kind = ImageKind.Sliced; i.Color = UiTheme.PanelLight; i.BorderScale = 0.8f; });
        Image icon = UiBuild.Image(o.Transform, "Icon", UiSprites.Car, Anchor.Center, new Vector2(size.X - 30, size.Y - 50), new Vector2(0, -12));
        Image lockMark = UiBuild.Image(o.Transform, "Lock", UiSprites.Lock, Anchor.TopRight, new Vector2(44, 44), new Vector2(-10, 10));
        Text label = UiBuild.Label(o.Transform, "Caption", "", Anchor.Bottom, new Vector2(size.X - 16, 36), new Vector2(0, -6), 26);
        // White like the icon shop's pick, so it never reads as the yellow frame of the keyboard focus.
        Image frame = UiBuild.Image(o.Transform, "Frame", UiSprites.FocusFrame, Anchor.Center, size + new Vector2(12, 12), default, UiTheme.Text);
        frame.Owner.SetActive(false);
        Button b = o.Add<Button>(x => x.TargetGraphic = back);
        UI_CarsButton cb = o.Add<UI_CarsButton>(c =>
        {
            c.m_frameImage = frame;
            c.iconImage = icon;
            c.lockImage = lockMark;
            c.caption = label;
            c.button = b;
        });
        b.OnClick.Add(cb.Select);
        return cb;
    }

    /// <summary>The entry the button stands for; sets its icon and caption.</summary>
    public void SetEntry(int carsGroupNum, int carsSkinNum)
    {
        _group = carsGroupNum;
        _skin = carsSkinNum;
        if (iconImage != null) ShopIcons.Apply(iconImage, carsGroupNum, carsSkinNum);
        if (caption != null)
            caption.Content = m_buttonType == (int)ButtonType.Skins ? Ui.TextLocalizerFunctions.GetTextWith("SKIN_NUMBER", carsSkinNum + 1) : Cat.CarsContainer()?.AllGroup[carsGroupNum].CarsGroupName.ToUpperInvariant() ?? "";
        SetColor();
    }

    public void SetColor()
    {
        if (iconImage != null)
        {
            Color want = m_buttonIsLock ? disabledColor : normalColor;
            Color tint = ShopIcons.Tint(iconImage, _group, _skin);
            Color c = new(want.R * tint.R, want.G * tint.G, want.B * tint.B, want.A * tint.A);
            if (iconImage.Color != c) iconImage.Color = c;
        }
        lockImage?.Owner.SetActive(m_buttonIsLock);
    }

    /// <summary>The press: shows the car or skin; an owned one is also stored as the selection.</summary>
    public void Select()
    {
        m_frameImage?.Owner.SetActive(true);
        RotationCarsForShopMenu? turntable = RotationCarsForShopMenu.Current;
        if (m_buttonType == (int)ButtonType.Cars)
        {
            int j = m_buttonNum;
            turntable?.HideLocks();
            Cat.s_carsGroupNum = j;
            Cat.s_carsSkinNum = 0;
            if (Cat.GetUnlokedCarsforPrefs(j, 0) != "1") turntable?.ShowLock(j, true);
            else
            {
                Cat.SetSelectedCarforPrefs(j, 0);
                turntable?.ShowLock(j, false);
            }
            Shop?.MeshChangeForMenu(j, 0, m_buttonIsLock);
            Shop?.OnCarBrowsed();
        }
        else if (m_buttonNum != Cat.s_carsSkinNum)
        {
            int g = Cat.s_carsGroupNum, j = m_buttonNum;
            Cat.s_carsSkinNum = j;
            if (Cat.GetUnlokedCarsforPrefs(g, j) == "1") Cat.SetSelectedCarforPrefs(g, j);
            Shop?.MeshChangeForMenu(g, j, m_buttonIsLock);
        }
        SetColor();
        OnFrame();
    }

    protected override void OnFrame()
    {
        bool on = UI_ShopCarsMenu.s_startRandomAnimation
            ? m_buttonNum == UI_ShopCarsMenu.s_numForRandomAnimation && m_buttonType == (int)ButtonType.Skins
            : m_buttonNum == (m_buttonType == (int)ButtonType.Cars ? Cat.s_carsGroupNum : Cat.s_carsSkinNum);
        if (m_frameImage != null && m_frameImage.Owner.ActiveSelf != on) m_frameImage.Owner.SetActive(on);
    }
}

/// <summary>How a shop image shows an entry: its rendered icon when the window drew one, else the car sign in the car's paint.</summary>
public static class ShopIcons
{
    public static void Apply(Image image, int carsGroupNum, int carsSkinNum)
    {
        Texture? icon = CarIcons.Icon(carsGroupNum, carsSkinNum);
        if (icon != null)
        {
            image.Sprite = null;
            image.Texture = icon;
            image.PreserveAspect = true;
        }
        else
        {
            image.Texture = null;
            image.Sprite = UiSprites.Car;
        }
        image.Color = Tint(image, carsGroupNum, carsSkinNum);
    }

    /// <summary>A rendered icon draws in its own colours; the plain sign takes the paint.</summary>
    public static Color Tint(Image image, int carsGroupNum, int carsSkinNum) =>
        image.Texture != null ? Color.White : Paint(carsGroupNum, carsSkinNum);

    public static Color Paint(int g, int s) => Stuntway.Game.Vehicles.CarLooks.Paint(g, s);

}
