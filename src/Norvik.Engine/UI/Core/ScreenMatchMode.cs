namespace Norvik.Engine.UI;

/// <summary>Which screen dimension the design size is fitted to.</summary>
public enum ScreenMatchMode { MatchWidthOrHeight, MatchWidth, MatchHeight }
