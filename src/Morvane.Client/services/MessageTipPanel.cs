using Morvane.Ui;
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.Services;

/// <summary>
/// The stand-alone modal message box: a title, a content text, OK and cancel, and a button layout chosen by
/// <see cref="MessageState"/>. One box per run, made on first use and reused.
/// </summary>
[Lua.LuaExport]
public sealed class MessageTipPanel : Component
{
    public const string ObjectName = "MessageTip";
    public const string PackageName = "BoxTip";
    public const string ComponentName = "Main";
    public const int SortingOrder = 20;

    public Action? okCall;
    public Action? cancleCall;
    public UiComponent? mainView;
    public UiButton? btnOK;
    public UiButton? btnCancle;
    public UiText? txtContent;
    public UiText? txtTitle;
    public UiController? style;

    private bool bound;

    public bool Visible
    {
        get => field;
        private set
        {
            field = value;
            mainView?.Visible = value;
        }
    }

    public string Content
    {
        get => field;
        private set
        {
            field = value;
            txtContent?.Text = value;
        }
    } = "";

    public string Title
    {
        get => field;
        private set
        {
            field = value;
            txtTitle?.Text = value;
        }
    } = "";

    /// <summary>The selected page of the "MessageBoxType" controller.</summary>
    public int Page
    {
        get => field;
        private set
        {
            field = value;
            if (style is not null && value < style.PageCount)
            {
                style.SelectedIndex = value;
            }
        }
    }

    /// <summary>The run's box, or none before the first <see cref="ShowBox"/>.</summary>
    public static MessageTipPanel? panel => Runtime.Current.Local<Holder>().Box;

    /// <summary>Shows the box with the texts, the layout and the two actions, replacing what it showed before.</summary>
    public static MessageTipPanel ShowBox(string content, Action? okCall, Action? cancleCall, string title, MessageState state)
    {
        var holder = Runtime.Current.Local<Holder>();
        if (!holder.Box.Exists())
        {
            var host = Core.SceneLookup.FindByName(ObjectName) ?? Create();
            EngineObject.KeepAcrossLoads(host);
            holder.Box = host.GetComponent<MessageTipPanel>() ?? host.AddComponent<MessageTipPanel>();
        }

        var box = holder.Box;
        if (!box.bound)
        {
            box.Init();
        }

        box.Visible = true;
        box.Content = content ?? "";
        box.Title = title ?? "";
        box.Page = PageOf(state);
        box.okCall = okCall;
        box.cancleCall = cancleCall;
        return box;
    }

    /// <summary>The "MessageBoxType" page of each layout; an unknown layout shows every button.</summary>
    public static int PageOf(MessageState state) => state switch
    {
        MessageState.OK => 0,
        MessageState.CANCALE => 2,
        MessageState.OKCLOSE => 3,
        MessageState.CANCALECLOSE => 4,
        MessageState.BOTH => 1,
        _ => 5,
    };

    /// <summary>Binds the box's buttons, texts and layout controller, and hides it.</summary>
    public void Init()
    {
        Runtime.Local<Holder>().Box = this;
        bound = true;
        var ui = GetComponent<UiPanel>();
        ui?.SetSortingOrder(SortingOrder);
        mainView = ui?.Ui;
        btnOK = mainView?.GetChild<UiButton>("btnOK");
        btnCancle = mainView?.GetChild<UiButton>("btnCancle");
        txtContent = mainView?.GetChild<UiText>("txtContent");
        txtTitle = mainView?.GetChild<UiText>("title");
        style = mainView?.GetController("MessageBoxType");
        btnOK?.OnClick.Set(ClickOK);
        btnCancle?.OnClick.Set(ClickCancle);
        Visible = false;
    }

    /// <summary>The box's object: its panel of "BoxTip" at the design resolution, kept across scene loads.</summary>
    private static Entity Create()
    {
        var host = new Entity(ObjectName);
        var scaler = host.AddComponent<ContentScaler>();
        scaler.designResolutionX = (int)Core.AppConst.DesignDPI.X;
        scaler.designResolutionY = (int)Core.AppConst.DesignDPI.Y;
        scaler.ApplyChange();
        var panel = host.AddComponent<UiPanel>();
        panel.packageName = PackageName;
        panel.componentName = ComponentName;
        panel.sortingOrder = SortingOrder;
        panel.fitScreen = false;
        return host;
    }

    [Lua.LuaExport]
    public void ClickOK()
    {
        Visible = false;
        okCall?.Invoke();
    }

    [Lua.LuaExport]
    public void ClickCancle()
    {
        Visible = false;
        cancleCall?.Invoke();
    }

    protected override void Start()
    {
        if (!bound)
        {
            Init();
        }
    }

    private sealed class Holder
    {
        public MessageTipPanel? Box;
    }
}
