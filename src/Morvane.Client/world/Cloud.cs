/*
 * Runs a cloud through a repeating cycle of hold, fade out, jump home and fade in. Start records
 * the home position and the start of the first hold; Update then advances the cycle, drifts the
 * cloud and writes its alpha. The three fade flags act as one state: they are assigned together
 * and exactly one is true. The visibility callbacks switch the component on and off.
 */
using Morvane.Engine.Rendering;

namespace Morvane.World;

/// <summary>
/// A cloud that holds, fades out, jumps back to where it started, fades in and holds again, drifting along world x
/// all the while; it sleeps while no camera sees it.
/// </summary>
public sealed class Cloud : Component, IUpdatable, IVisibilityListener
{
    public const string ColourProperty = "_EmisColor";
    private const float Opaque = 255f;

    public float fadeSpeed = 2f;
    public float moveSpeed = 0.1f;
    public float remainTime = 5f;
    private Material? material;
    private Transform? myTrans;
    private Vector3 originalPos;
    private float curValue = Opaque;
    private bool bFadeIn;
    private bool bFadeOut;
    private bool bFadeNone = true;
    private float curTime;

    /// <summary>Opacity on a 0 to 255 scale.</summary>
    public float CurValue => curValue;

    protected override void Start()
    {
        myTrans = Transform;
        material = GetComponent<Renderer>()?.Material;
        originalPos = Transform.Position;
        curTime = Runtime.Time.GameTime;
    }

    public void Update()
    {
        // Without a renderer's material the cloud neither fades nor drifts.
        if (material is null || myTrans is null)
        {
            return;
        }

        var now = Runtime.Time.GameTime;
        var dt = Runtime.Time.DeltaTime;
        // Tested before the fade step, so the jump comes one update after the opacity ran out,
        // when the cloud can no longer be seen.
        if (curValue <= 0f)
        {
            (bFadeIn, bFadeOut, bFadeNone) = (true, false, false);
            myTrans.Position = originalPos;
        }

        if (bFadeNone && now - curTime >= remainTime)
        {
            (bFadeIn, bFadeOut, bFadeNone) = (false, true, false);
        }

        if (bFadeIn)
        {
            // fadeSpeed is in opacity units per second: at 2, the full 255 takes 127.5 seconds.
            curValue += dt * fadeSpeed;
            if (curValue >= Opaque)
            {
                curValue = Opaque;
                (bFadeIn, bFadeOut, bFadeNone) = (false, false, true);
                // The next hold is timed from the moment of full opacity.
                curTime = now;
            }
        }
        else if (bFadeOut)
        {
            curValue -= dt * fadeSpeed;
        }

        var p = myTrans.Position;
        myTrans.Position = p with { X = p.X + (dt * moveSpeed) };
        material.SetColour(ColourProperty, new Colour(1, 1, 1, curValue / Opaque));
    }

    public void OnBecameVisible() => Enabled = true;

    public void OnBecameInvisible() => Enabled = false;
}
