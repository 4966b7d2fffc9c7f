namespace Skyramp.Ads.Facade;

// The two networks' own banner arguments, as the game passes them through the facade.

public enum AdmobAdSize { Banner, LargeBanner, MediumRectangle, SmartBanner }

public enum AdmobAdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public enum MaxBannerPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

public enum MaxAdViewPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }
