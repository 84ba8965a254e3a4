/*
 * Measures frame rate and ping once per frame while the stick is bound. Update works out the rate,
 * counts slow frames towards the LowFps script call and sends pings; LateUpdate writes the rate
 * text after it. A ping sets receivePing to false and starts the ChectNetWork timer, and
 * OnReceivePingPong undoes both, so only one ping is under way at a time.
 */
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.Hud;

/// <summary>The frame-rate and ping watch of the stick: low frame rates and a silent server go to the scripts.</summary>
public sealed partial class JoyStick : IUpdatable, ILateUpdatable
{
    public const float LowFps = 20f;
    public const int NormalSamplesToForgive = 150;
    /// <summary>
    /// Both limits count frames, not half-second measurements. At a steady 20 fps the 301st slow
    /// frame, after about 15 seconds, triggers the report, unless 151 normal frames clear both
    /// counts first.
    /// </summary>
    public const int LowSamplesToReport = 300;
    public const int SlowPingMs = 500;
    public const int FastPingMs = 200;

    public bool receivePing = true;
    public UiText? fps_text;
    public float m_lastTimer_fps;
    public int m_frameCounter;
    public float m_updateInterval_fps = 0.5f;
    public float m_fps;
    public int m_lowFpsCount;
    public int m_normalFpsCount;
    public UiText? ping_text;
    public float m_lastTimer_ping;
    public float m_updateInterval_ping = 2f;
    public int averagePing;

    /// <summary>The frame rate the text shows, so that the text is made only when the rate changes.</summary>
    private float shownFps = float.NaN;

    private void InitWatch(UiComponent view)
    {
        fps_text = view.GetChild("outTxt0") as UiText;
        ping_text = view.GetChild("outTxt1") as UiText;
        if (fps_text is not null)
        {
            fps_text.Text = "";
        }

        if (ping_text is not null)
        {
            ping_text.Text = "";
        }

        m_frameCounter = 0;
        m_lastTimer_fps = 0f;
        m_lastTimer_ping = 0f;
        // NaN is unequal to every number, so the next LateUpdate that gets past its checks writes
        // the text just emptied, whatever the rate is.
        shownFps = float.NaN;
    }

    public void Update()
    {
        if (!bound)
        {
            return;
        }

        var now = Runtime.Time.GameTime;
        m_frameCounter++;
        var elapsed = now - m_lastTimer_fps;
        if (elapsed > m_updateInterval_fps)
        {
            // Averages over the time really elapsed, not the nominal interval: 16 frames in 0.52 s
            // give about 30.8.
            m_fps = m_frameCounter / elapsed;
            m_frameCounter = 0;
            m_lastTimer_fps = now;
        }

        // At quality level 0 no frame is counted and no report goes out.
        if (Runtime.Device().Quality.Level > 0)
        {
            if (m_fps <= LowFps)
            {
                m_lowFpsCount++;
            }
            else
            {
                m_normalFpsCount++;
            }

            if (m_normalFpsCount > NormalSamplesToForgive)
            {
                m_lowFpsCount = 0;
                m_normalFpsCount = 0;
            }
            else if (m_lowFpsCount > LowSamplesToReport)
            {
                m_lowFpsCount = 0;
                m_normalFpsCount = 0;
                Net.ScriptCall.Run(HudScripts.LowFps);
            }
        }

        if (now - m_lastTimer_ping > m_updateInterval_ping && receivePing)
        {
            receivePing = false;
            m_lastTimer_ping = now;
            CancelInvoke(nameof(ChectNetWork));
            // The timer runs for twice the ping interval, 4 seconds by default. Cancelling by the
            // same name first keeps a single timer pending.
            Invoke(nameof(ChectNetWork), ChectNetWork, m_updateInterval_ping * 2f);
            LuaHelper.GetNetManager()?.SendPingPong();
        }
    }

    public void LateUpdate()
    {
        if (!bound || !AppConst.bFpsAndPing || fps_text is not { IsDisposed: false } fps || ping_text is not { IsDisposed: false })
        {
            return;
        }

        if (m_fps != shownFps)
        {
            shownFps = m_fps;
            fps.Colour = m_fps <= LowFps ? Colour.Red : Colour.Green;
            fps.Text = "fps: " + m_fps.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void OnReceivePingPong()
    {
        receivePing = true;
        // The answer came, so the timer must go even when the display is switched off; the return
        // below skips only the text.
        CancelInvoke(nameof(ChectNetWork));
        if (!AppConst.bFpsAndPing)
        {
            return;
        }

        // Truncated to whole milliseconds; the thousandth keeps the float clock's rounding from costing one.
        averagePing = (int)Math.Floor(((Runtime.Time.GameTime - m_lastTimer_ping) * 1000.0) + 1e-3);
        if (ping_text is { IsDisposed: false } ping)
        {
            // 500 ms and more is red, below 200 green, and 200 to 499 yellow. averagePing is the
            // latest round trip alone, counted from m_lastTimer_ping.
            ping.Colour = averagePing >= SlowPingMs ? Colour.Red : averagePing < FastPingMs ? Colour.Green : Colour.Yellow;
            ping.Text = "ping: " + averagePing.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
