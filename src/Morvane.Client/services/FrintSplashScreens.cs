/*
 * Runs the splash as a small state machine: Start builds a child object with a sprite renderer,
 * then Update raises m_alpha, holds it and lowers it again, one step a frame. That one value
 * drives both the picture's opacity and the course of the sequence: passing 1 begins the hold, and
 * falling below 0 loads levelToLoad. It is clamped only when copied into the colour, because both
 * tests need it to overshoot the range from 0 to 1.
 */
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;

namespace Morvane.Services;

public enum FadeStatus
{
    FadeIn = 0,
    FadeWaiting = 1,
    FadeOut = 2,
}

/// <summary>Fades the splash picture in, holds it, fades it out and loads the next scene.</summary>
public sealed class FrintSplashScreens : Component, IUpdatable
{
    public const string PictureName = "SplashSprite";
    public const string PictureResource = "Splash";

    public string levelToLoad = "";
    public bool waitForInput;
    public float m_fadeSpeed = 0.6f;
    public float m_waitTime = 0.6f;
    public float m_alpha;
    public FadeStatus m_status = FadeStatus.FadeIn;
    public float timeFadingInFinished;

    private bool loading;

    private SpriteRenderer? picture;

    /// <summary>The picture's object, placed at the world origin below the splash, showing the built-in sprite "Splash".</summary>
    public Entity? Picture { get; private set; }

    protected override void Start()
    {
        // This only warns: the picture is still built and faded, and with an empty name Update
        // skips the load at the end.
        if (Runtime.Scenes.BuiltInScenes.Count < 2 || levelToLoad.Length == 0)
        {
            Log.Warning("Invalid levelToLoad value.");
        }

        Picture = new Entity(PictureName);
        Picture.Transform.SetParent(Transform, worldPositionStays: false);
        Picture.Transform.Position = Vector3.Zero;
        picture = Picture.AddComponent<SpriteRenderer>();
        if (Runtime.BuiltIn().Load<Texture>(PictureResource) is { } texture)
        {
            picture.Sprite = new Sprite(texture);
        }
    }

    void IUpdatable.Update()
    {
        var time = Runtime.Time;
        switch (m_status)
        {
            case FadeStatus.FadeIn:
                m_alpha += m_fadeSpeed * time.DeltaTime;
                break;
            case FadeStatus.FadeWaiting:
                // With waitForInput set, m_waitTime is ignored and the hold lasts until a key is
                // down.
                if (waitForInput ? Runtime.Input().AnyKey : time.GameTime - timeFadingInFinished >= m_waitTime)
                {
                    m_status = FadeStatus.FadeOut;
                }

                break;
            case FadeStatus.FadeOut:
                m_alpha -= m_fadeSpeed * time.DeltaTime;
                break;
        }

        if (picture.Exists())
        {
            picture.Colour = picture.Colour with { A = Math.Clamp(m_alpha, 0f, 1f) };
        }

        // At the default speed of 0.6 a second this is reached after about 1.7 seconds. Setting
        // the value back to exactly 1 makes the strict test fail on the next frames, so the start
        // time of the hold is not renewed.
        if (m_alpha > 1f)
        {
            m_status = FadeStatus.FadeWaiting;
            timeFadingInFinished = time.GameTime;
            m_alpha = 1f;
        }

        // The status stays FadeOut and m_alpha keeps falling after this point, so the loading flag
        // is what limits the load to one request.
        if (m_alpha < 0f && !loading && Runtime.Scenes.BuiltInScenes.Count >= 1 && levelToLoad.Length > 0)
        {
            loading = true;
            Runtime.Scenes.Load(levelToLoad);
        }
    }
}
