using Meadowglass.Engine;
using Meadowglass.Engine.Resources;
using Meadowglass.Engine.UI;

namespace Meadowglass.Game;

/// <summary>Two images of an obstacle play the shared water-caustic frames, one frame every 0.05 s.</summary>
public class Caustic : Component
{
    public const float FrameTime = 0.05f;
    public const string AtlasTemplate = "caustic_atlase_images";

    public List<Image> m_causticImages = new();
    public int m_causticImgIdx;
    public float m_animTime;

    /// <summary>Frames "caustic_01", "caustic_02", … up to the first the atlas lacks.</summary>
    public static List<Sprite> CollectFrames(IReadOnlyDictionary<string, Sprite> atlas)
    {
        var frames = new List<Sprite>();
        for (var n = 1; n <= 99; n++)
        {
            if (!atlas.TryGetValue("caustic_" + n.ToString("00", Globals.gTryParseCulture), out var s)) break;
            frames.Add(s);
        }
        return frames;
    }

    protected override void Start()
    {
        if (Globals.gCausticSprites.Count == 0 && Globals.gGameApp is { } app)
            Globals.gCausticSprites.AddRange(CollectFrames(app.GetAtlasedImagesFromPrefab(AtlasTemplate)));
        foreach (var child in Owner.Children.Take(2))
            if (child.GetComponent<Image>() is { } image) m_causticImages.Add(image);
    }

    protected override void Update()
    {
        m_animTime += Time.DeltaTime;
        if (m_animTime < FrameTime) return;
        m_animTime = 0f;
        var frames = Globals.gCausticSprites;
        // Without frames the images keep what they show.
        if (frames.Count == 0) return;
        if (m_causticImgIdx >= frames.Count) m_causticImgIdx = 0;
        foreach (var image in m_causticImages) image.Sprite = frames[m_causticImgIdx];
        m_causticImgIdx++;
    }
}
