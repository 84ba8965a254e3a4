/*
 * Turns the messages of a start-up update into a status line and a progress bar, and sends the
 * user's decisions on to the GameManager. Init has to bind the widgets and subscribe first;
 * OnMessage then hands each message body, as text, to its handler. Extraction progress is drawn at
 * once, while download progress is only stored and drawn by the next Update. The tip and bar
 * properties keep their own copy of each value, so they can be set and read with no widget bound.
 */
using System.Globalization;
using Morvane.Core;
using Morvane.Ui;
using Morvane.Ui.Display;
using Morvane.Ui.Text;
using Morvane.Ui.Widgets;

namespace Morvane.Services;

/// <summary>
/// The update view of the first scene: a progress bar and two tip texts fed by the start-up flow's facade messages.
/// It continues the update as soon as the total size is known and turns a failure into a message box.
/// </summary>
public sealed class UpdatePanel : View, IUpdatable
{
    /// <summary>
    /// Init subscribes to just these names, so a new case in OnMessage needs its name here too.
    /// </summary>
    public static readonly List<string> MessageList =
    [
        NotiConst.UPDATE_MESSAGE, NotiConst.UPDATE_EXTRACT, NotiConst.UPDATE_DOWNLOAD, NotiConst.UPDATE_PROGRESS, NotiConst.UPDATE_COUNT,
        NotiConst.UPDATE_SIZE, NotiConst.UPDATE_COMPLETE, NotiConst.UPDATE_FAIL, NotiConst.DOWNLOAD_NEWCLIENT,
    ];

    public UiComponent? mainView;
    public UiProgressBar? totalSilder;
    public UiText? totalTipTxt;
    public UiText? wifiTipTxt;
    public int totalDownSize;
    /// <summary>
    /// Bytes counted before the current progress figure: with downSize 3000 and a progress of 500,
    /// curDownSize becomes 3500.
    /// </summary>
    public int downSize;
    public int progressSize;
    public int curDownSize;
    /// <summary>
    /// Marks a stored progress value not yet drawn; UpdateProgress sets it and Update clears it, so
    /// several messages between two updates cost one redraw.
    /// </summary>
    public bool bDowning;

    /// <summary>The status line ("totalTip").</summary>
    public string TotalTip
    {
        get => field;
        private set
        {
            // Stored before the widget is touched, so a text set while totalTipTxt is null is kept
            // and Init can push it out later.
            field = value;
            totalTipTxt?.Text = value;
        }
    } = "";

    /// <summary>The Wi-Fi advice ("wifiTip").</summary>
    public string WifiTip
    {
        get => field;
        private set
        {
            field = value;
            wifiTipTxt?.Text = value;
        }
    } = "";

    public bool BarVisible
    {
        get => field;
        private set
        {
            field = value;
            totalSilder?.Visible = value;
        }
    }

    public double BarValue
    {
        get => field;
        private set
        {
            field = value;
            totalSilder?.Value = value;
        }
    }

    public double BarMax
    {
        get => field;
        private set
        {
            field = value;
            totalSilder?.Max = value;
        }
    } = 100;

    /// <summary>Binds the view's children and subscribes it to the update messages, once however often it runs.</summary>
    public void Init()
    {
        FontRegistry.Of(Runtime).DefaultFontName = GameManager.DefaultFont;
        mainView = GetComponent<UiPanel>()?.Ui;
        totalSilder = mainView?.GetChild<UiProgressBar>("totalBar");
        totalTipTxt = mainView?.GetChild<UiText>("totalTip");
        wifiTipTxt = mainView?.GetChild<UiText>("wifiTip");
        FitBackground();
        // The maximum and the tip may have been set before the widgets were bound, so they are
        // copied over; the values below are reset through their setters instead.
        totalSilder?.Max = BarMax;
        totalTipTxt?.Text = TotalTip;
        BarVisible = false;
        BarValue = 0;
        WifiTip = "";
        RemoveMessage(this, MessageList);
        RegisterMessage(this, MessageList);
    }

    public void ShowProgress()
    {
        BarVisible = true;
        WifiTip = "建议在WIFI环境下更新版本";
    }

    public override void OnMessage(IMessage message)
    {
        // A missing body becomes an empty text, which the number handlers treat as a failed parse.
        var body = message.Body?.ToString() ?? "";
        switch (message.Name)
        {
            case NotiConst.UPDATE_MESSAGE: UpdateMsg(body); break;
            case NotiConst.UPDATE_EXTRACT: UpdateExtract(body); break;
            case NotiConst.UPDATE_PROGRESS: UpdateProgress(body); break;
            case NotiConst.UPDATE_COUNT: UpdateCount(body); break;
            case NotiConst.UPDATE_SIZE: UpdateSize(body); break;
            case NotiConst.UPDATE_COMPLETE: UpdateComplete(); break;
            case NotiConst.UPDATE_FAIL: UpdateFail(body); break;
            case NotiConst.DOWNLOAD_NEWCLIENT:
                MessageTipPanel.ShowBox(body, Util.QuitGame, static () => { }, "更新提示", MessageState.OK);
                break;
        }
    }

    public void UpdateMsg(string text) => TotalTip = text;

    public void UpdateExtract(string text)
    {
        BarVisible = true;
        var parts = text.Split(',');
        // The body is three comma-separated parts, of which the first is not read: "a,3,10" gives
        // 3 done of 10. A malformed body leaves the tip and bar values alone, though the bar is
        // already visible.
        if (parts.Length < 3 || !TryInt(parts[1], out var done) || !TryInt(parts[2], out var total))
        {
            return;
        }

        TotalTip = "正在解压资源";
        BarMax = total;
        BarValue = done;
        if (done >= total)
        {
            TotalTip = "解压完成,正在检测资源更新...";
        }
    }

    public void UpdateProgress(string text)
    {
        // On a failed parse curDownSize and bDowning stay untouched, so the figures on screen do
        // not change.
        if (!TryInt(text, out progressSize))
        {
            progressSize = 0;
            return;
        }

        curDownSize = downSize + progressSize;
        bDowning = true;
    }

    public void UpdateCount(string text)
    {
        if (!TryInt(text, out downSize))
        {
            downSize = 0;
        }
    }

    public void UpdateSize(string text)
    {
        // Text that does not parse leaves the total at 0, and the update continues either way.
        TryInt(text, out totalDownSize);
        ClickSure();
    }

    public void UpdateComplete() => facade.GetManager<GameManager>(ManagerName.Game)?.UpdateComplete();

    /// <summary>OK repeats the step that failed.</summary>
    public void UpdateFail(string text) => MessageTipPanel.ShowBox(text, ClickSure, static () => { }, "更新提示", MessageState.OK);

    /// <summary>
    /// Shared by UpdateSize, which calls it without asking, and by the OK button of the failure
    /// box.
    /// </summary>
    public void ClickSure() => facade.GetManager<GameManager>(ManagerName.Game)?.ClickContinueUpdate();

    void IUpdatable.Update()
    {
        if (!bDowning)
        {
            return;
        }

        TotalTip = string.Format("等待版本更新...({0}/{1})", Util.CountSize(curDownSize), Util.CountSize(totalDownSize));
        BarValue = curDownSize;
        BarMax = totalDownSize;
        bDowning = false;
    }

    /// <summary>The background fills the screen's height and keeps its proportions, centred.</summary>
    private void FitBackground()
    {
        if (mainView?.GetChild("bg") is not { } bg)
        {
            return;
        }

        var root = Stage.Of(Runtime).Root;
        // Scales by screen height over design height: a 2000-wide background at a ratio of 1.5
        // becomes 3000 wide, and on a 2400-wide root X is -300, cutting both sides equally.
        var width = bg.Width * (root.Height / AppConst.DesignDPI.Y);
        bg.SetSize(width, root.Height);
        bg.X = (root.Width - width) * 0.5f;
    }

    /// <summary>
    /// Independent of the system's culture. A sign and surrounding spaces are accepted; "1,000",
    /// "1.5" and numbers beyond the int range fail and set value to 0.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);
}
