using Roundkin.Engine;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>
/// The desktop's share sheet: a panel that shows the message and passes it on, copied to the
/// system clipboard or handed to the mail program. It sits on the panel's root object.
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

    /// <summary>A line under the buttons that says what the last button did.</summary>
    public LocalizedText? statusText;

    public string Message { get; private set; } = "";

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Show(string message)
    {
        Message = message ?? "";
        if (messageLabel != null) messageLabel.Text = Message.TrimEnd();
        SetStatus(HintKey);
        SceneObject.SetActive(true);
    }

    public void Copy()
    {
        Runtime.Current.Clipboard.SetText(Message);
        SetStatus(CopiedKey);
    }

    public void Mail()
    {
        var subject = Runtime.Current.Localization.Get(SubjectKey);
        SetStatus(Runtime.Current.Mail.Compose(subject, Message) ? MailOpenedKey : NoMailKey);
    }

    public void Close() => SceneObject.SetActive(false);

    private void SetStatus(string key)
    {
        if (statusText != null) statusText.Key = key;
    }
}
