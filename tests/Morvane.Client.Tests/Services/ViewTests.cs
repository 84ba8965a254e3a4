/*
 * Sends update notifications through the shared AppFacade and reads what the update panel and the
 * message box make of them. Panel() has to run first, because Init is what subscribes the panel to
 * the messages. Byte counts show on the bar after a frame step, while extraction progress and
 * failures show as soon as they are sent.
 */
using Morvane.Core;
using Morvane.Services;

namespace Morvane.Client.Tests.Services;

public sealed class ViewTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_update_view_redraws_once_a_frame_and_continues_as_soon_as_the_size_arrives()
    {
        var panel = Panel();
        var facade = AppFacade.Instance;
        facade.SendMessageCommand(NotiConst.UPDATE_COUNT, "1024");
        facade.SendMessageCommand(NotiConst.UPDATE_PROGRESS, "1000");
        facade.SendMessageCommand(NotiConst.UPDATE_PROGRESS, "2048");
        // Text that is no whole number sets progressSize to 0 instead of keeping the 2048 before
        // it; surrounding spaces are accepted below.
        facade.SendMessageCommand(NotiConst.UPDATE_PROGRESS, "1234.5");
        Assert.Equal(0, panel.progressSize);
        facade.SendMessageCommand(NotiConst.UPDATE_PROGRESS, " 2048 ");
        facade.SendMessageCommand(NotiConst.UPDATE_SIZE, 1048576);

        run.Step();
        // Finished count plus current progress: 1024 + 2048 = 3072 bytes, or 3.00 KB. Earlier
        // progress values are replaced, not summed.
        Assert.Equal("等待版本更新...(3.00 KB/1.00 MB)", panel.TotalTip);
        Assert.Equal((3072d, 1048576d), (panel.BarValue, panel.BarMax));
        Assert.False(panel.bDowning);
    }

    [Theory]
    [InlineData("x,5,10", "正在解压资源", 5d)]
    [InlineData("x,10,10", "解压完成,正在检测资源更新...", 10d)]
    [InlineData("x,5", "", 0d)]
    public void Extraction_progress(string body, string tip, double value)
    {
        var panel = Panel();
        AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_EXTRACT, body);
        Assert.True(panel.BarVisible);
        Assert.Equal(tip, panel.TotalTip);
        Assert.Equal(value, panel.BarValue);
    }

    [Fact]
    public void A_second_init_does_not_subscribe_twice_and_a_failure_shows_the_box()
    {
        var panel = Panel();
        panel.Init();
        AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_COUNT, "10");
        AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_COUNT, "x");
        Assert.Equal(0, panel.downSize);

        AppFacade.Instance.SendMessageCommand(NotiConst.UPDATE_FAIL, "failed");
        var box = MessageTipPanel.panel!;
        Assert.True(box.Visible);
        Assert.Equal(("failed", "更新提示", 0), (box.Content, box.Title, box.Page));
        box.ClickOK();
        Assert.False(box.Visible);
    }

    [Theory]
    [InlineData(MessageState.OK, 0)]
    [InlineData(MessageState.CANCALE, 2)]
    [InlineData(MessageState.OKCLOSE, 3)]
    [InlineData(MessageState.CANCALECLOSE, 4)]
    [InlineData(MessageState.BOTH, 1)]
    [InlineData(MessageState.ALL, 5)]
    [InlineData((MessageState)7, 5)]
    public void Box_layouts_select_their_pages(MessageState state, int page)
    {
        var cancelled = 0;
        var box = MessageTipPanel.ShowBox("c", null, () => cancelled++, "t", state);
        Assert.Equal(page, box.Page);
        // The one box is reused and takes the new call's callbacks, so cancelling now runs nothing
        // and the first counter stays 0.
        Assert.Same(box, MessageTipPanel.ShowBox("d", null, null, "t", state));
        box.ClickCancle();
        Assert.Equal(0, cancelled);
    }

    /// <summary>A view without the boot's manager: continuing does nothing, which the update tests cover with one.</summary>
    private UpdatePanel Panel()
    {
        var panel = new Entity("UpdatePanel").AddComponent<UpdatePanel>();
        panel.Init();
        run.Step();
        return panel;
    }
}
