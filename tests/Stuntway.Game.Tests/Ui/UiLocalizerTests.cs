/*
 * Checks the components that put the current language's text, font, sprite and font size on UI
 * elements. The constructor resets the shared state and installs a small hand-made table through
 * LocalizationData.UseForTests; each test then adds a component to an element on the shared
 * canvas, changes the language through _data and reads the element back. The font size test works
 * from a stored preference and a frame of the game loop instead. Dispose removes the table and
 * clears the world, because both are reached statically and would outlast the test.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

/// <summary>The components that put the current language on texts and images.</summary>
public sealed class UiLocalizerTests : IDisposable
{
    readonly LocalizationData _data;
    readonly Transform _canvas;

    public UiLocalizerTests()
    {
        TestState.Fresh();
        _data = new LocalizationData { AssetName = "LocalizationData" };
        // The position of a cell decides its language: counting from 0, Japanese reads cell 8 and
        // Russian cell 10, so a cell inserted in the middle would shift the results the tests
        // expect.
        _data.ExcelDataList.Add(new ExcelData { DataList = ["PLAY", "PLAY", "JUGAR", "SPELEN", "JOUER", "JOGAR", "GIOCA", "开始游戏", "プレイ", "플레이", "ИГРАТЬ", "ГРАТИ", "OYNA"] });
        _data.ExcelDataList.Add(new ExcelData { DataList = ["BACK", "BACK", "", "", "", "", "", "返回", "戻る", "뒤로", "НАЗАД", "НАЗАД", "GERİ"] });
        // Fonts exist for two languages, which leaves Russian to show the fallback to the English
        // font.
        _data.FontDataList.Add(new FontData { Language = AvailableLanguage.English, Font = "NotoSans-Regular.ttf" });
        _data.FontDataList.Add(new FontData { Language = AvailableLanguage.Japanese, Font = "NotoSansJP-Regular.otf" });
        LocalizationData.UseForTests(_data);
        _canvas = UiBuild.Canvas("ui").Owner.Transform;
    }

    public void Dispose()
    {
        LocalizationData.UseForTests(null);
        World.Reset();
    }

    [Fact]
    public void ATextLocalizerPicksUpALanguageChangeWhenRefreshedOrEnabledAgain()
    {
        Text text = UiBuild.Label(_canvas, "caption", "?", Anchor.Center, new Vector2(300, 80));
        // The callback sets the key before the component first localizes, so the caption changes
        // from "?" to "PLAY" without a frame being run.
        TextLocalizer loc = text.Owner.Add<TextLocalizer>(l => { l.StringId = true; l.StringKey = "PLAY"; });
        Assert.Equal("PLAY", text.Content);
        Assert.Equal("NotoSans-Regular.ttf", text.Font.FileName);

        _data.ChangeLanguage(AvailableLanguage.Japanese);
        Assert.Equal("PLAY", text.Content); // not registered: the settings refresh every text
        loc.CheckSelected();
        Assert.Equal("プレイ", text.Content);
        Assert.Equal("NotoSansJP-Regular.otf", text.Font.FileName);

        _data.ChangeLanguage(AvailableLanguage.Russian);
        // Switching the object off and on makes the localizer read the language again, so no
        // CheckSelected call is needed here.
        text.Owner.SetActive(false);
        text.Owner.SetActive(true);
        Assert.Equal("ИГРАТЬ", text.Content);
        Assert.Equal("NotoSans-Regular.ttf", text.Font.FileName); // no Russian font: English's
    }

    [Theory]
    [InlineData(true, false, "BACK", "", "НАЗАД")]   // by enumeration name
    [InlineData(false, true, "", "BACK", "НАЗАД")]   // by free key
    [InlineData(false, true, "", "", "keep")]        // an empty key leaves the text
    [InlineData(false, false, "BACK", "BACK", "keep")]
    public void TheKeyComesFromTheEnumerationNameOrTheFreeKey(bool enumId, bool stringId, string stringEnum, string stringKey, string expected)
    {
        _data.ChangeLanguage(AvailableLanguage.Russian);
        // The label starts as "keep", so a case that expects "keep" proves that the localizer
        // wrote nothing.
        Text text = UiBuild.Label(_canvas, "caption", "keep", Anchor.Center, new Vector2(300, 80));
        text.Owner.Add<TextLocalizer>(l => { l.EnumId = enumId; l.StringId = stringId; l.StringEnum = stringEnum; l.StringKey = stringKey; });
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void AnImageLocalizerFollowsTheLanguageAtOnceAndFallsBackToEnglishsSprite()
    {
        Sprite english = UiSprites.Play, russian = UiSprites.Star;
        Image image = UiBuild.Image(_canvas, "banner", null, Anchor.Center, new Vector2(200, 200));
        ImageLocalizer loc = image.Owner.Add<ImageLocalizer>(l =>
        {
            l._spriteDataList.Add(new SpriteData { Language = AvailableLanguage.English, Sprite = english });
            l._spriteDataList.Add(new SpriteData { Language = AvailableLanguage.Russian, Sprite = russian });
        });
        Assert.Same(english, image.Sprite);
        _data.ChangeLanguage(AvailableLanguage.Russian);
        Assert.Same(russian, image.Sprite);
        // Chinese has no entry in the list yet, so the image goes back from the Russian sprite to
        // the English one.
        _data.ChangeLanguage(AvailableLanguage.Chinese);
        Assert.Same(english, image.Sprite);

        // Setting a sprite for the language in use must show at once, without another language
        // change.
        loc.SetSprite(AvailableLanguage.Chinese, UiSprites.Coin);
        Assert.Same(UiSprites.Coin, image.Sprite);
        // With the English entry emptied, Korean finds neither its own sprite nor a fallback, and
        // the image ends up with null instead of keeping the coin.
        loc.SetSprite(AvailableLanguage.English, null);
        _data.ChangeLanguage(AvailableLanguage.Korean);
        Assert.Null(image.Sprite);

        // Nothing is asserted after this; the test fails if the language change throws.
        World.DestroyNow(image.Owner);
        _data.ChangeLanguage(AvailableLanguage.English); // a destroyed localizer is no longer called
    }

    [Theory]
    [InlineData("ru", 30f)]
    [InlineData("zh", 44f)]
    [InlineData("uk", 36f)]  // no size for this code: unchanged
    [InlineData("", 36f)]    // the key is not stored
    [InlineData("Russian", 36f)]
    public void TextSizeChangerAppliesTheSizeOfTheStoredLanguageCode(string stored, float expected)
    {
        if (stored.Length > 0) Prefs.SetString(TextSizeChanger.LanguageNameKey, stored);
        Text text = UiBuild.Label(_canvas, "caption", "text", Anchor.Center, new Vector2(300, 80), fontSize: 36);
        // Both sizes differ from the label's 36, so an unchanged 36 shows that neither was
        // applied.
        text.Owner.Add<TextSizeChanger>(c => { c.text = text; c.ru = 30; c.zh = 44; });
        GameLoop.RunFrame(1f / 60f);
        Assert.Equal(expected, text.FontSize);
    }
}
