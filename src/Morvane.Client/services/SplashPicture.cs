namespace Morvane.Services;

/// <summary>The splash picture: the built-in resource drawn on the splash's child, with the fade's alpha.</summary>
internal static class SplashPicture
{
    public static void Attach(Entity picture, string resource)
    {
        _ = picture;
        _ = resource;
    }

    public static void SetAlpha(Entity picture, float alpha)
    {
        _ = picture;
        _ = alpha;
    }
}
