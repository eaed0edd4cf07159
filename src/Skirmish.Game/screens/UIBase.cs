using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>Lets a component on a panel's object animate its showing and hiding instead of switching it on and off.</summary>
public interface IUIExtension
{
    void Show();
    void Hide();
}

/// <summary>The base of every screen panel: shows and hides its root and tells listeners when.</summary>
public class UIBase : Behaviour
{
    /// <summary>The object shown and hidden; the panel's own object when left empty.</summary>
    public GameObject? root;
    public bool hideOnAwake;
    public bool moveToLastSiblingOnShow;
    public readonly UiEvent onShow = new();
    public readonly UiEvent onHide = new();
    protected bool isAwaken;
    protected bool findUIExtension;
    protected IUIExtension? uiExtension;

    public GameObject Root => root ??= gameObject;

    public override void Awake()
    {
        if (isAwaken)
            return;
        isAwaken = true;
        root ??= gameObject;
        if (hideOnAwake)
        {
            onHide.Invoke();
            Root.SetActive(false);
        }
    }

    public virtual void Show()
    {
        isAwaken = true;
        onShow.Invoke();
        if (moveToLastSiblingOnShow)
            Root.transform.SetAsLastSibling();
        var extension = FindExtension();
        if (extension != null)
            extension.Show();
        else
            Root.SetActive(true);
    }

    public virtual void Hide()
    {
        onHide.Invoke();
        var extension = FindExtension();
        if (extension != null)
            extension.Hide();
        else
            Root.SetActive(false);
    }

    public virtual bool IsVisible() => Root.activeSelf;

    private IUIExtension? FindExtension()
    {
        if (!findUIExtension)
        {
            findUIExtension = true;
            uiExtension = GetComponent<IUIExtension>();
        }
        return uiExtension;
    }
}
