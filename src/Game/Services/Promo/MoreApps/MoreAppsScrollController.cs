using System.Numerics;
using Engine;
using Engine.UI;

namespace Lumeno.MoreAppsPage;

/// <summary>The list of the more-apps page: entries made from a template under a container that sizes itself.</summary>
public sealed class MoreAppsScrollController : Component
{
    /// <summary>The entry: an image carrying an <see cref="ItemView"/>.</summary>
    public ObjectTemplate? itemTemplate;
    /// <summary>The list's content container; it sizes itself to its children.</summary>
    public StackLayout? _fitter;
    private int _itemCount;

    /// <summary>Entries added since the last clear.</summary>
    public int ItemCount => _itemCount;

    public void AddItem(MoreAppsHandler.ItemContainer itemData)
    {
        if (itemTemplate == null || _fitter == null)
        {
            Log.Error("MoreAppsPage: the list has no entry template or container");
            return;
        }
        var entry = SceneObject.Instantiate(itemTemplate, _fitter.Transform);
        var view = entry.GetComponent<ItemView>();
        if (view != null)
        {
            if (itemData.btnAction != null) view.btn?.OnClick.AddListener(itemData.btnAction);
            if (view.appName != null) view.appName.Value = itemData.appName ?? "";
            if (view.icon != null)
            {
                view.icon.Sprite = itemData.sprite;
                // No picture: the icon place stays empty rather than showing a blank tile.
                view.icon.Enabled = itemData.sprite != null;
            }
        }
        entry.Transform.SetParent(_fitter.Transform, keepWorldPose: false);
        entry.Transform.LocalScale = Vector3.One;
        _itemCount++;
    }

    public void ClearList()
    {
        _itemCount = 0;
        if (_fitter == null) return;
        foreach (var child in _fitter.Transform.Children.ToArray())
        {
            // Out of the layout at once; the objects themselves go at the end of the frame.
            child.SceneObject.SetActive(false);
            SceneObject.Destroy(child.SceneObject);
        }
    }
}
