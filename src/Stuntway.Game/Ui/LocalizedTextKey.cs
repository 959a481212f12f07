namespace Stuntway.Game.Ui;

/// <summary>
/// Text keys that components and code refer to. Rows are looked up by the member's name, so only
/// the names matter; GO_TO_MAІN_MENU is spelt with the Cyrillic letter І, as its row key is.
/// </summary>
public enum LocalizedTextKey
{
    PLAY, TAP_TO_START, RATE_US, EXIT, BACK, SELECT, SELECT_LEVEL, CAR_SHOP, GO_TO_MAІN_MENU, TOUCH_TO_NEXT,
    Language, AD, NEW_SKIN, NEW_CAR, UNLOCK_NOW, UNLOCKED, UNLOCK_CAR, FREE_UNLOCK, GAME_OVER, RANDOM_SKIN,
    SKINS, CARS, NO_THANKS, English, Checkpoint, RESUME, RESTART, SETTING, Done, NEXT,
    CONTINUE, Loading, ON, OFF, Bought, LOCKED, MORE_GAMES, NEW_CAR_UNLOCKED, GAME_STORE, Levels,
    Day, Get, Free, WATCH_SHORT_ADS, CoinsGet, S_FOR_FREE, NoInternet, Cost, MAX, Minutes,
    LEVEL, Yes, No, TapTheScreen, CONGRATULATIONS, Contact_US, CLOSE, D3_Touch_Description, COMPLETED, STOP_THE_CAR,
    RATE_LikeThisGame_1, RATE_LikeThisGame_2, RATE_RateNow, RATE_AskLater, RATE_NoThanks, RATE_Result_1, RATE_Result_2, LEVEL_PROFIT, LEVEL_IN_A_ROW, TOTAL,
    Unlock_as_you_play,
}
