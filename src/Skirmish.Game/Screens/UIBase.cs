/*
 * Shows and hides a panel by raising its event handlers and then either switching the root object
 * or handing over to an IUIExtension. Awake prepares the root and the extension and may hide the
 * panel at once. Show and Hide also fill in the root, so they can be called before Awake has run.
 */
using Skirmish.Engine;

namespace Skirmish.Game.Screens;

/// <summary>A panel extension that animates showing and hiding instead of switching the panel on and off.</summary>
public interface IUIExtension
{
    void Show();
    void Hide();
}

/// <summary>The base of every screen panel: show, hide, visibility and their events.</summary>
public class UIBase : Behaviour
{
    public GameObject? root;
    public bool hideOnAwake;
    public bool moveToLastSiblingOnShow;
    public readonly List<Action> onShow = [];
    public readonly List<Action> onHide = [];
    public bool isAwaken;
    public bool findUIExtension = true;
    public IUIExtension? uiExtension;

    public override void Awake()
    {
        if (isAwaken)
            return;
        isAwaken = true;
        root ??= gameObject;
        if (findUIExtension)
            uiExtension ??= GetComponent<IUIExtension>();
        if (hideOnAwake)
        {
            Raise(onHide);
            root.SetActive(false);
        }
    }

    public virtual void Show()
    {
        // Marks the panel as awake first, so that an Awake set off by activating the object
        // returns early instead of hiding it again through hideOnAwake.
        isAwaken = true;
        root ??= gameObject;
        Raise(onShow);
        if (moveToLastSiblingOnShow)
            root.transform.SetAsLastSibling();
        if (uiExtension != null)
            uiExtension.Show();
        else
            root.SetActive(true);
    }

    public virtual void Hide()
    {
        root ??= gameObject;
        Raise(onHide);
        if (uiExtension != null)
            uiExtension.Hide();
        else
            root.SetActive(false);
    }

    public virtual bool IsVisible() => (root ?? gameObject).activeSelf;

    private static void Raise(List<Action> handlers)
    {
        // Iterates over a copy, so a handler may add or remove handlers, itself included, without
        // breaking the loop.
        foreach (var h in handlers.ToArray())
            h();
    }
}
