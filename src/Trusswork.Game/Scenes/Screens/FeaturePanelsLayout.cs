namespace Trusswork.Game.Scenes.Screens;

/// <summary>The panels of the features behind the main view (shop, level lists, daily reward, gift).</summary>
internal static class FeaturePanelsLayout
{
    public static void Build(ScreenContext c)
    {
        var views = c.Views;
        views.shopView = ShopLayout.Build(c);
        views.levelsPanelView = LevelsPanelLayout.Build(c);
        DailyRewardLayout.Build(c);
        GiftLayout.Build(c);
    }
}
