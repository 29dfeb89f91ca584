using Roundkin.Engine;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>
/// The desktop's share sheet: a panel that shows the message and passes it on, copied to the
/// system clipboard or handed to the mail program. The panel is drawn into a texture by its own
/// camera and shown on the screen by an image; the parts below are set by the scene.
/// </summary>
public sealed class ShareSheet : Component
{
    public const string CopiedKey = "share.copied";
    public const string MailOpenedKey = "share.mail_opened";
    public const string NoMailKey = "share.no_mail";
    public const string HintKey = "share.hint";
    public const string SubjectKey = "share.subject";

    /// <summary>Shows the message as it will be sent.</summary>
    public TextLabel? messageLabel;

    /// <summary>A line under the message that says what the last button did.</summary>
    public LocalizedText? statusText;

    /// <summary>The image on the screen that shows the panel's texture, with its pop-in.</summary>
    public AnimatedView? view;

    /// <summary>The dimmed background behind the image, which also keeps taps off the garden.</summary>
    public SceneObject? background;

    /// <summary>The canvas drawn into the texture; only reachable while the sheet is open.</summary>
    public SceneObject? panel;

    public string Message { get; private set; } = "";

    public bool IsOpen { get; private set; }

    public void Show(string message)
    {
        Message = message ?? "";
        // The trailing line break and space of the message have nothing to show.
        if (messageLabel != null) messageLabel.Text = Message.TrimEnd();
        SetStatus(HintKey);
        IsOpen = true;
        panel?.SetActive(true);
        SetRaycast(true);
        background?.SetActive(true);
        view?.Show();
    }

    public void Copy()
    {
        Click();
        Runtime.Clipboard.SetText(Message);
        SetStatus(CopiedKey);
    }

    public void Mail()
    {
        Click();
        var subject = Runtime.Localization.Get(SubjectKey);
        SetStatus(Runtime.Mail.Compose(subject, Message) ? MailOpenedKey : NoMailKey);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Click();
        IsOpen = false;
        // Off at once, so a tap during the fade-out cannot reach the panel's buttons.
        SetRaycast(false);
        background?.SetActive(false);
        if (view != null) view.Hide();
        else panel?.SetActive(false);
    }

    protected override void Update()
    {
        // The texture keeps being drawn while the image fades out, then its canvas rests.
        if (!IsOpen && panel is { ActiveSelf: true } && (view == null || !view.SceneObject.ActiveSelf)) panel.SetActive(false);
    }

    private void SetRaycast(bool on)
    {
        if (panel?.GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.Enabled = on;
    }

    private void SetStatus(string key)
    {
        if (statusText != null) statusText.Key = key;
    }

    private void Click()
    {
        if (Audio.SoundControl.Instance(Scene) is { } sound) sound.playSE(Game.Const.SE_Click, false);
    }
}
