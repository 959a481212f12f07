using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

/// <summary>One language's picture for an <see cref="ImageLocalizer"/>.</summary>
public class SpriteData
{
    public AvailableLanguage Language = AvailableLanguage.English;
    public Sprite? Sprite;
}

/// <summary>Shows the current language's sprite on an image, English's when the language has none; follows changes at once.</summary>
public class ImageLocalizer : UILocalizer
{
    public Image? _image;
    public List<SpriteData> _spriteDataList = new();

    protected override void OnCreate()
    {
        _image ??= Get<Image>();
        base.OnCreate();
    }

    public override void UpdateUI()
    {
        _image ??= Get<Image>();
        if (_image == null) return;
        AvailableLanguage current = LocalizationData.Entity?.CurrentLanguage ?? AvailableLanguage.English;
        SpriteData? entry = _spriteDataList.FirstOrDefault(s => s.Language == current)
            ?? _spriteDataList.FirstOrDefault(s => s.Language == AvailableLanguage.English);
        _image.Sprite = entry?.Sprite;
    }

    /// <summary>Replaces (or adds) the sprite of a language.</summary>
    public void SetSprite(AvailableLanguage language, Sprite? sprite)
    {
        SpriteData? entry = _spriteDataList.FirstOrDefault(s => s.Language == language);
        if (entry != null) entry.Sprite = sprite;
        else _spriteDataList.Add(new SpriteData { Language = language, Sprite = sprite });
        if (Owner != null && IsActiveAndEnabled) UpdateUI();
    }
}
