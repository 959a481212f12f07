/*
 * Steps a static language number along 1, 7, 10 and 11, skipping the values between, then hands it
 * to LocalizationData, which stores it and refreshes the texts. OnFirstFrame must run first, so
 * that stepping starts from the current language.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Ui;

/// <summary>Two buttons that cycle the interface language through English, Chinese, Russian and Ukrainian.</summary>
public class LanguageRoundSwitch : Component
{
    public static int lang;

    static void ResetStatics() => lang = 0;

    protected override void OnFirstFrame()
    {
        LocalizationData? data = LocalizationData.Entity;
        lang = (int)(data?.CurrentLanguage ?? AvailableLanguage.English);
    }

    public void NextLanguage()
    {
        // From 1 the sum 2 jumps to 7, from 7 the sum 8 jumps to 10, and from 11 the sum 12
        // becomes 1 in SaveLang.
        lang += 1;
        if (lang >= 2 && lang <= 6) lang = 7;
        if (lang == 8) lang = 10;
        SaveLang();
    }

    public void PrevLanguage()
    {
        // Going back, 10 gives 9 and lands on 7, and 7 gives 6 and lands on 1.
        lang -= 1;
        if (lang >= 7 && lang <= 9) lang = 7;
        if (lang >= 2 && lang <= 6) lang = 1;
        SaveLang();
    }

    static void SaveLang()
    {
        if (lang <= 0) lang = 1;
        if (lang >= 12) lang = 1;
        LocalizationData.Entity?.ChangeLanguage((AvailableLanguage)lang);
    }
}

/// <summary>Makes sure a first start has the stored language number.</summary>
public class SetLanguageForFirstStart : Component
{
    protected override void OnCreate()
    {
        if (Prefs.GetInt("LanguageNum", 0) <= 0) Prefs.SetInt("LanguageNum", 0);
    }
}
