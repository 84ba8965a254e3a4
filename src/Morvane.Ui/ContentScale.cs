namespace Morvane.Ui;

/// <summary>How the stage scales a design made for one screen size to the screen it has. The numbers are fixed.</summary>
public enum ScreenMatchMode
{
    /// <summary>The smaller of the two ratios: the whole design fits on the screen.</summary>
    MatchWidthOrHeight = 0,
    MatchWidth = 1,
    MatchHeight = 2,
}

/// <summary>The scale between UI units and screen pixels.</summary>
public readonly record struct ContentScale(int DesignWidth, int DesignHeight, ScreenMatchMode MatchMode)
{
    /// <summary>No design size: one UI unit is one pixel.</summary>
    public static readonly ContentScale ConstantPixels = new(0, 0, ScreenMatchMode.MatchWidthOrHeight);

    public float FactorFor(int screenWidth, int screenHeight)
    {
        if (DesignWidth <= 0 || DesignHeight <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        var byWidth = screenWidth / (float)DesignWidth;
        var byHeight = screenHeight / (float)DesignHeight;
        return MatchMode switch
        {
            ScreenMatchMode.MatchWidth => byWidth,
            ScreenMatchMode.MatchHeight => byHeight,
            _ => MathF.Min(byWidth, byHeight),
        };
    }
}
