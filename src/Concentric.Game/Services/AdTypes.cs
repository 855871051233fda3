namespace Concentric.Game.Services;

// The scene names of ad requests: every request passes the lower-case name of one of these values.

/// <summary>Rewarded videos.</summary>
public enum AwardAdType { signin = 0, relive = 1, gift = 2, online = 3, free = 4, surprise = 5 }

/// <summary>Interstitials: the menu's idle request.</summary>
public enum InterstitialAdType { noaction = 0 }

/// <summary>Interstitial videos of the play screens: leaving to the menu, game over, restart, every 30th placement.</summary>
public enum InterstitialVideoAdType { home = 0, end = 1, restart = 2, checkpoint = 3 }

/// <summary>The banner.</summary>
public enum BannerAdType { main = 0 }

/// <summary>Native ads of the achievement screen, the result screen, the stores and the settings.</summary>
public enum NativeAdType { achievement = 0, end = 1, shop = 2, setting = 3 }
