using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.UI;

namespace Phalanx.Game.Services.Consent;

/// <summary>
/// The consent screen of the start scene: accept data processing, or read the privacy policy first.
/// Shown and hidden by <see cref="GDPRController"/>, not by the screen manager. The policy address is
/// opened only when it is an absolute http or https address.
/// </summary>
public sealed class GDPRScreen : GUIScreen
{
    [Tunable]
    private string _PPUrl = string.Empty;

    [Tunable]
    private UiButton? _buttonPP = null;

    [Tunable]
    private UiButton? _acceptButton = null;

    static GDPRScreen() => StaticResets.Register(ResetEvents);

    /// <summary>The player pressed accept.</summary>
    public static event Action? OnAccepted;

    public string PrivacyPolicyUrl
    {
        get => _PPUrl;
        set => _PPUrl = value;
    }

    /// <summary>The address as the platform may open it, or null when it is not an absolute http or https address.</summary>
    public static Uri? SafeAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    public void PPButtonHandler()
    {
        if (SafeAddress(_PPUrl) is not { } uri)
        {
            World.Log.Warning($"Consent: the privacy policy address '{_PPUrl}' is not an http or https address; it is not opened.");
            return;
        }

        if (World.GetService<IUrlOpener>() is { } opener)
        {
            opener.Open(uri.AbsoluteUri);
        }
        else
        {
            World.Log.Info($"Consent: privacy policy at {uri} (this host opens no browser).");
        }
    }

    public void AcceptButtonHandler() => OnAccepted?.Invoke();

    internal static void ResetEvents() => OnAccepted = null;

    protected override void OnBecameActive()
    {
        if (_buttonPP.Exists())
        {
            _buttonPP.Clicked += PPButtonHandler;
        }

        if (_acceptButton.Exists())
        {
            _acceptButton.Clicked += AcceptButtonHandler;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_buttonPP.Exists())
        {
            _buttonPP.Clicked -= PPButtonHandler;
        }

        if (_acceptButton.Exists())
        {
            _acceptButton.Clicked -= AcceptButtonHandler;
        }
    }
}
