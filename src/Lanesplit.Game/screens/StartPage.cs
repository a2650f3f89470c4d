namespace Lanesplit.Gameplay;

/// <summary>The title screen in the switcher: it draws nothing in the overlay, but shows the engine-UI title panel
/// while it is the shown screen.</summary>
public sealed class StartPage : Page
{
    /// <summary>Set by the cross-promotion when it hands over; from then on the title screen asks for the banner.</summary>
    public static bool enableStartPageBaner;

    public override void Start()
    {
    }

    protected override void HandleAddedToStage()
    {
        StartPageCtl.instance?.Show();
        // Back on the title, START rides ordinary traffic again, and the day's best is read anew (the day may have turned).
        Rides.dailyChosen = false;
        StartPageCtl.instance?.RefreshDailyBest();
        base.HandleAddedToStage();
        Game.status = StatusEnum.None;
        if (enableStartPageBaner) AdsController.ShowBanner();
    }

    protected override void HandleRemovedFromStage()
    {
        StartPageCtl.instance?.Hide();
        base.HandleRemovedFromStage();
    }

    internal static void Reset() => enableStartPageBaner = false;
}
