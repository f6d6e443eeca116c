using System.Numerics;

namespace Meadowglass.Engine.Rendering;

/// <summary>An orthographic camera; its view is centred on its object's world position.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = CameraView.DefaultOrthographicSize;
    private float _motionBlurAmount;
    private bool _motionBlurEnabled;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (value <= 0f)
            {
                Log.Warning($"Camera '{Owner?.Name}': orthographic size {value} is not positive; kept {_orthographicSize}.");
                return;
            }
            _orthographicSize = value;
            Owner?.Runtime.MarkVisualChanged();
        }
    }

    /// <summary>Strength of the motion blur (0..1); the client may draw it, headless runs only keep it.</summary>
    public float MotionBlurAmount
    {
        get => _motionBlurAmount;
        set { _motionBlurAmount = MathUtil.Clamp01(value); Owner?.Runtime.MarkVisualChanged(); }
    }

    public bool MotionBlurEnabled
    {
        get => _motionBlurEnabled;
        set { _motionBlurEnabled = value; Owner?.Runtime.MarkVisualChanged(); }
    }

    /// <summary>The first active camera tagged "MainCamera", else the first active camera, else null.</summary>
    public static Camera? Main => Runtime.Current.DrawList.MainCamera;

    public CameraView View
    {
        get
        {
            var screen = Owner.Runtime.Screen;
            return new CameraView(Owner.Position.XY(), _orthographicSize, screen.Width, screen.Height);
        }
    }

    /// <summary>A screen point (pixels, origin bottom left) in world units; z is 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => View.ScreenToWorld(screen).WithZ(0f);

    public Vector2 WorldToScreen(Vector3 world) => View.WorldToScreen(world.XY());

    protected internal override void OnEnable() => Owner.Runtime.DrawList.AddCamera(this);
    protected internal override void OnDisable() => Owner.Runtime.DrawList.RemoveCamera(this);
    protected internal override void OnDestroy() => Owner.Runtime.DrawList.RemoveCamera(this);
}
