using Phalanx.Game.Core;

namespace Phalanx.Game.UI.Buttons;

/// <summary>Loads the store preview scene in place of the active scene under the transaction overlay.</summary>
public sealed class ShopButton : PressForwarder, IScreenRequester
{
    public const string SHOP_SCENE = "ShopScene";

    public void GetRequestedScreens(ICollection<ScreenTypes> screens) => screens.Add(ScreenTypes.Shop);

    public void OpenShop() => Open();

    /// <summary>What the button does, for other ways in (the developer screen opener).</summary>
    public static void Open()
    {
        var loader = SceneManagerController.Instance;

        // A load the loader would refuse never runs its completion, which alone hides the overlay again;
        // such a press is dropped before the overlay goes up.
        if (loader is null || loader.IsBusy)
        {
            return;
        }

        var gui = GUIManager.Instance;
        gui?.SetTransaction(true);
        loader.LoadScene(SHOP_SCENE, SceneMode.Replace, true, () =>
        {
            gui?.ShowScreen(ScreenTypes.Shop);
            gui?.SetTransaction(false);
        });
    }

    protected override void OnPressed() => OpenShop();

    protected override void OnBecameActive()
    {
        base.OnBecameActive();
        ScreenAvailability.HideUnlessRegistered(this, ScreenTypes.Shop);
    }
}
