using Meadowglass.Engine;

namespace Meadowglass.Game;

// The dialog list as the scene change and the back key use it. Creation here only instantiates and
// lists a template; showing, the backdrop and the typed creators come with the dialog stack.
public partial class GameApp
{
    public List<Dialog> m_dialogs = new();
    public SceneObject? m_dialogsLayer;
    public Engine.UI.Image? m_dialogsLayerDarkImage;

    public const string DialogsFolder = "prefabs/dialogs/";

    /// <summary>Creates the dialog of template "prefabs/dialogs/<paramref name="dialogName"/>" and lists it; null when it cannot.</summary>
    public SceneObject? CreateDialog(string dialogName, float delay, string specialMarker)
    {
        var template = GameResources.LoadTemplate(DialogsFolder + dialogName);
        if (template == null) return null;
        var obj = SceneObject.Instantiate(template, m_dialogsLayer);
        var dialog = obj.GetComponent<Dialog>();
        if (dialog == null)
        {
            CommonFunctions.myassert(false, $"Dialog template '{dialogName}' has no dialog component");
            SceneObject.Destroy(obj);
            return null;
        }
        obj.LocalPosition = new System.Numerics.Vector3(0f, 0f, 10f);
        dialog.PreInit();
        dialog.Show(1f, delay, specialMarker);
        m_dialogs.Add(dialog);
        if (dialog.IsModal) m_board?.BlockRaycastLayers();
        return obj;
    }

    /// <summary>Unlists and destroys a dialog; the board takes input again when no modal dialog is left.</summary>
    public void RemoveDialog(Dialog dialog, bool needMakeBackShowMovement)
    {
        m_dialogs.Remove(dialog);
        SceneObject.Destroy(dialog.Owner);
        if (!m_dialogs.Exists(d => d.IsModal) && m_loadingScene.Length == 0) m_board?.UnblockRaycastLayers();
    }

    public Dialog? CreateOptionsDialog(bool fromGame) =>
        CreateDialog("options_dialog", 0f, "")?.GetComponent<Dialog>();

    public Dialog? CreateAndroidExitDialog() =>
        CreateDialog("android_exit_dialog", 0f, "")?.GetComponent<Dialog>();

    // Hook: the slide-out of the other dialogs comes with the dialog stack.
    public bool MakeAllDialogsCloseMovement(DialogTypes skipType) => false;

    // Hook: the shop comes with the dialog creators.
    public void CreateStoreDialog() => Log.Info("Dialog asked: store_dialog");

    // Hook: the item dialog comes with the dialog creators.
    public void CreateBuyItemDialog(string itemName) => Log.Info($"Dialog asked: buy_item_dialog {itemName}");
}
