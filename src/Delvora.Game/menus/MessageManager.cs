using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The one-line notice over the play screen. Notices neither queue nor cancel one another: a newer
/// one replaces the text at once, and the end of an older one's wait clears whatever is shown.
/// </summary>
public sealed class MessageManager : Component
{
    public const float DefaultTime = 2.5f;

    public Text? text;
    public GameObject? shadow;

    protected override void Awake()
    {
        if (text != null)
            text.text = "";
        shadow?.SetActive(false);
    }

    public void Notify(string content) => Notify(content, DefaultTime);

    public void Notify(string content, float time)
    {
        if (!gameObject.activeInHierarchy)
        {
            Log.Warn($"notice \"{content}\" not shown: the notice display is inactive");
            return;
        }
        StartCoroutine(Show(content, time));
    }

    IEnumerator<Wait> Show(string content, float time)
    {
        if (text != null)
            text.text = content;
        shadow?.SetActive(true);
        yield return Wait.Seconds(time);
        if (text != null)
            text.text = "";
        shadow?.SetActive(false);
    }
}
