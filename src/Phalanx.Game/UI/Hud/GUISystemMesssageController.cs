using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Ui;
using Phalanx.Game.Services.Advertising;

namespace Phalanx.Game.UI.Hud;

/// <summary>
/// The short message popup of the interface (lives for the whole run): a rewarded video that could not be
/// shown says why. A message arriving while one is up is dropped.
/// </summary>
public sealed class GUISystemMesssageController : Component
{
    public const string NO_INTERNET_MESSAGE = "出错了";
    public const float SHOW_SECONDS = 2f;
    public const float FADE_SECONDS = 0.25f;

    [Tunable]
    private UiLabel? _message = null;

    [Tunable]
    private UiGroup? _popup = null;

    // A blank popup tells the player nothing; a missing video gets its own words.
    [Tunable]
    private string _noVideoMessage = "暂时没有视频,请稍后再试";

    private bool _isBusy;

    public bool IsBusy => _isBusy;

    public string Message => _message.Exists() ? _message!.Text : string.Empty;

    public string MessageFor(RewardedFailedType reason) => reason switch
    {
        RewardedFailedType.NoVideoAvailable => _noVideoMessage,

        // Any other failure still says something went wrong rather than showing an empty box.
        _ => NO_INTERNET_MESSAGE,
    };

    public void ShowPopup(string message)
    {
        if (_isBusy)
        {
            return;
        }

        PopupObject.SetActive(true);
        if (_message.Exists())
        {
            _message!.Text = message;
        }

        StartRoutine(PopupRoutine());
    }

    protected override void OnCreated()
    {
        AdvertisingManager.OnRewardedShowFailed += OnRewardedShowFailed;
        PopupObject.SetActive(false);
    }

    protected override void OnDestroyed() => AdvertisingManager.OnRewardedShowFailed -= OnRewardedShowFailed;

    private SceneObject PopupObject => _popup.Exists() ? _popup!.SceneObject : SceneObject;

    private void OnRewardedShowFailed(string placement, RewardedFailedType reason) => ShowPopup(MessageFor(reason));

    private IEnumerator PopupRoutine()
    {
        _isBusy = true;
        var tweens = UiSystem.Install(World).Tweens;
        if (_popup.Exists())
        {
            _popup!.Alpha = 0f;
            tweens.Fade(_popup, 1f, FADE_SECONDS).SetUnscaled();
        }

        // Real seconds: the popup also runs over a paused game.
        yield return Wait.RealSeconds(SHOW_SECONDS);
        if (_popup.Exists())
        {
            tweens.Fade(_popup!, 0f, FADE_SECONDS).SetUnscaled();
        }

        _isBusy = false;
    }
}
