using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The desktop's "Share Via" sheet: the subject and body of the message and three ways to pass it on:
/// the clipboard, an e-mail (a mailto: link) or the web page itself. Links go through the checked opener.
/// </summary>
public sealed class ShareSheet : Component
{
    public const string Title = "Share Via";
    public GameObject? sheet;
    public Label? titleText, subjectText, bodyText, statusText;
    public string subject { get; private set; } = "";
    public string body { get; private set; } = "";
    public int timesShown { get; private set; }

    /// <summary>The page the web button opens: the game's store page, or empty in a build without one.</summary>
    public string webPage { get; private set; } = "";

    public void Show(string subject, string body, string? webPage = null)
    {
        this.subject = subject ?? ""; this.body = body ?? ""; this.webPage = webPage ?? "";
        if (titleText != null) titleText.text = Title;
        if (subjectText != null) subjectText.text = this.subject;
        if (bodyText != null) bodyText.text = this.body;
        if (statusText != null) statusText.text = "";
        timesShown++;
        sheet?.SetActive(true);
    }

    public void Close() => sheet?.SetActive(false);

    public string Message => body.Length == 0 ? subject : subject + "\n" + body;

    public void CopyToClipboard()
    {
        bool ok = Platform.CopyToClipboard(Message);
        Status(ok ? "Copied to the clipboard" : "No clipboard on this desktop: the text is shown above", ok);
    }

    void Status(string line, bool ok)
    {
        if (statusText == null) return;
        statusText.text = line;
        statusText.color = ok ? LinkNote.Success : LinkNote.Failure;
    }

    /// <summary>A mailto: link with the subject and body as escaped values.</summary>
    public string MailLink => "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    public void Email()
    {
        bool ok = Platform.OpenUrl(MailLink);
        Status(ok ? "Opening your e-mail" : "No e-mail program could be opened", ok);
    }

    public void OpenWebPage()
    {
        if (webPage.Length == 0) { Status(LinkNote.NoStorePage, false); return; }
        bool ok = Platform.OpenUrl(webPage);
        Status(ok ? "Opening the web page" : LinkNote.CouldNotOpen, ok);
    }
}
