namespace Morvane.Ui.Widgets;

public enum ButtonMode
{
    /// <summary>Pressed while held, up again after.</summary>
    Common,

    /// <summary>A click turns the selection on or off.</summary>
    Check,

    /// <summary>A click selects it; another radio button of its controller's group clears it.</summary>
    Radio,
}

/// <summary>
/// A component that is clicked. Its look follows its controller "button", whose pages "up", "down", "over" and
/// "selectedOver" show the children of each state; its child "title" is a text and "icon" a loader.
/// </summary>
public sealed class UiButton : UiComponent
{
    public const string StateController = "button";
    public const string Up = "up";
    public const string Down = "down";
    public const string Over = "over";
    public const string SelectedOver = "selectedOver";

    /// <summary>How long the pressed look shows when a click is fired from code.</summary>
    public const float PressedLookSeconds = 0.1f;

    private UiController? states;
    private UiController? relatedController;
    private bool selected;
    private bool down;
    private bool over;

    public UiButton()
    {
        Opaque = true;
        OnTouchBegin.Add(TouchBegan);
        OnTouchEnd.Add(TouchEnded);
        OnRollOver.Add(() => SetOver(true));
        OnRollOut.Add(() => SetOver(false));
        OnClick.Add(Clicked);
    }

    public ButtonMode Mode { get; set; }

    /// <summary>Whether a click changes the selection of a check or radio button.</summary>
    public bool ChangeStateOnClick { get; set; } = true;

    public bool Selected
    {
        get => selected;
        set
        {
            if (Mode == ButtonMode.Common || selected == value)
            {
                return;
            }

            selected = value;
            ShowState();
            if (selected && relatedController is not null && RelatedPage >= 0 && RelatedPage < relatedController.PageCount)
            {
                relatedController.SelectedIndex = RelatedPage;
            }
        }
    }

    /// <summary>The controller a radio button selects a page of when it is selected, and follows.</summary>
    public UiController? RelatedController
    {
        get => relatedController;
        set
        {
            relatedController?.OnChanged.Remove(RelatedChanged);
            relatedController = value;
            relatedController?.OnChanged.Add(RelatedChanged);
            RelatedChanged();
        }
    }

    public int RelatedPage { get; set; }

    /// <summary>The text of the child "title".</summary>
    public string Title
    {
        get => GetChild<UiText>("title")?.Text ?? "";
        set
        {
            if (GetChild<UiText>("title") is { } title)
            {
                title.Text = value;
            }
        }
    }

    /// <summary>The URL of the child "icon".</summary>
    public string Icon
    {
        get => GetChild<UiLoader>("icon")?.Url ?? "";
        set
        {
            if (GetChild<UiLoader>("icon") is { } icon)
            {
                icon.Url = value;
            }
        }
    }

    /// <summary>Whether the pressed look shows now.</summary>
    public bool IsDown => down;

    /// <summary>The selection changed by a click.</summary>
    public UiEventListener OnChanged => GetListener(UiEventKind.Changed);

    /// <summary>
    /// Plays a click from code: shows the pressed look for a moment when <paramref name="downEffect"/>, and raises
    /// the click itself only when <paramref name="dispatchClick"/>.
    /// </summary>
    public void FireClick(bool downEffect, bool dispatchClick = false)
    {
        if (downEffect && !down)
        {
            down = true;
            ShowState();
            Tweens.Of(Runtime).Delay(PressedLookSeconds).SetTarget(this).OnComplete(() =>
            {
                down = false;
                ShowState();
            });
        }

        if (dispatchClick)
        {
            OnClick.Call();
        }
    }

    /// <summary>Binds the state controller; called once the children exist.</summary>
    internal void Setup()
    {
        states = GetController(StateController);
        ShowState();
    }

    private void TouchBegan(UiEventContext context)
    {
        down = true;
        context.CaptureTouch();
        ShowState();
    }

    private void TouchEnded()
    {
        if (down)
        {
            down = false;
            ShowState();
        }
    }

    private void SetOver(bool value)
    {
        over = value;
        ShowState();
    }

    private void Clicked()
    {
        if (!ChangeStateOnClick)
        {
            return;
        }

        switch (Mode)
        {
            case ButtonMode.Check:
                Selected = !selected;
                RaiseChanged();
                break;
            case ButtonMode.Radio when !selected:
                Selected = true;
                RaiseChanged();
                break;
        }
    }

    private void RaiseChanged() => GetListener(UiEventKind.Changed).Invoke(new UiEventContext(UiEventKind.Changed, this, null, default, null));

    private void RelatedChanged()
    {
        if (Mode == ButtonMode.Radio && relatedController is not null)
        {
            var now = relatedController.SelectedIndex == RelatedPage;
            if (now != selected)
            {
                selected = now;
                ShowState();
            }
        }
    }

    private void ShowState()
    {
        if (states is null)
        {
            return;
        }

        var page = down ? Down : selected ? (over ? SelectedOver : Down) : over ? Over : Up;
        if (states.GetPageIndex(page) < 0)
        {
            // A button made without every page falls back to the nearest it has.
            page = selected || down ? Down : Up;
        }

        states.SelectedPage = page;
    }
}
