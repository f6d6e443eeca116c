using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

/// <summary>
/// The board of the first scene: waits for the controller, covers the screen with the global fade
/// and loads the first real scene, the map once level 1-1 is won and that level otherwise.
/// </summary>
public sealed class LoadingBoard : BaseBoard
{
    public bool m_needLoadScene = true;
    public SceneObject? m_splash;

    protected override void Start()
    {
        m_type = BoardType.LOADING_BOARD;
        m_splash = SceneObject.FindByName("Splash");
    }

    protected override void Update()
    {
        var app = Globals.gGameApp;
        if (!m_inited)
        {
            if (app != null) Init();
            return;
        }
        if (app == null || !m_needLoadScene || app.FadeAlpha != 1f) return;
        m_needLoadScene = false;
        if (app.m_user.GetLevelResult(1, 1) > 0)
        {
            app.StartLoadScene("map");
            return;
        }
        Globals.gGameBoardId = 1;
        Globals.gMapBackdId = 1;
        app.StartLoadScene("game");
        app.m_user.SetFlag("anal_tut_step", "0");
    }

    public override void Init()
    {
        BaseInitAction();
        base.Init();
        var app = Globals.gGameApp!;
        app.m_board = this;
        app.FindGlobalFade(makePersistent: true);
        app.SetFadeAlpha(1f);
        app.StartFadeToAlpha(1f);
        ScaleSplash();
    }

    /// <summary>The splash covers the canvas whatever its shape.</summary>
    public void ScaleSplash()
    {
        if (m_splash == null) return;
        var m = MathF.Min(1920f / Globals.gGameHeight, 1080f / Globals.gGameWidth);
        m_splash.Size = new Vector2(1080f / m, 1920f / m);
    }

    /// <summary>
    /// Goes to a level of a location instead of the first scene, with that location's background
    /// carried in as the map carries it: the way a level check tool or a test plays a chosen level.
    /// </summary>
    public void EnterLevel(int location, int level)
    {
        var app = Globals.gGameApp;
        if (app == null)
        {
            CommonFunctions.myassert(false, "A level was asked for before the controller started");
            return;
        }
        m_needLoadScene = false;
        Globals.gMapBackdId = location;
        Globals.gGameBoardId = level;
        var id = location is >= 1 and <= Globals.gMapBacksCount or CommonFunctions.AdventureLocationId ? location : 1;
        var layer = SceneObject.FindByName("BackLayerTransfered") ?? new SceneObject("BackLayerTransfered");
        layer.MakePersistent();
        foreach (var child in layer.Children.ToList()) SceneObject.Destroy(child);
        var name = MapBoard.MapBackName(id);
        if (GameResources.LoadTemplate("prefabs/" + name) is { } back) SceneObject.Instantiate(back, layer).Name = name;
        app.StartLoadScene("game");
    }
}
