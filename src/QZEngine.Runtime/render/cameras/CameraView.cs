using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils.Cameras;

namespace QZEngine.Runtime.Cameras;

/// <summary>
/// Keeps the footprint of its camera on the ground plane (corners bottom-left, bottom-right, top-right,
/// top-left, then the centre) and tells one listener when the camera's projection kind, position, Euler angles
/// or orthographic size changed: at most one kind per frame, in that order, and never on the first frame. The
/// listener receives the component's own corner array, rewritten in place on each change: copy it to keep it.
/// Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class CameraView : ScriptBehaviour
{
    private const float ChangeEpsilonSquared = 1e-10f;
    private const float SizeEpsilon = 0.001f;

    /// <summary>The orthographic frustum rectangle at the camera, shared by all views (editor drawing).</summary>
    public static Vector3[] Corners = new Vector3[4];

    /// <summary>The footprint: 5 entries once computed.</summary>
    public Vector3[] mCorners = Array.Empty<Vector3>();

    /// <summary>Editor drawing switch of the frustum edges.</summary>
    public bool mShowFrustum;

    /// <summary>Editor drawing: distance from the camera to the footprint centre.</summary>
    public float mForwardDist;

    /// <summary>Editor drawing: the camera's forward times <see cref="mForwardDist"/>.</summary>
    public Vector3 mCenterOffset = Vector3.Zero;

    public Camera? mCamera;
    public Transform? mCameraTransform;
    public Vector3 mOriPos;
    public Vector3 mOriAng;
    public float mOriSize;
    public bool mIsOrthographic;

    /// <summary>The single listener: orthographic size and the footprint array.</summary>
    public Action<float, Vector3[]>? onCameraParameterChanged;

    /// <summary>Replaces the listener.</summary>
    public void SetCameraParameterChangedListener(Action<float, Vector3[]>? parameterChanged) => onCameraParameterChanged = parameterChanged;

    /// <summary>Removes the listener.</summary>
    public void ClearCameraParameterChangedListener() => onCameraParameterChanged = null;

    protected override void Awake()
    {
        mCamera = GetComponent<Camera>();
        mCameraTransform = Transform;
    }

    protected override void Start()
    {
        if (mCamera is null || mCameraTransform is null) return;
        mOriPos = mCameraTransform.Position;
        mOriAng = mCameraTransform.EulerAngles;
        mIsOrthographic = mCamera.Orthographic;
        if (mIsOrthographic)
        {
            CameraTools.CalculateOrthographicFrustumCorners(mCamera, ref Corners, 1f, 1f);
            mOriSize = mCamera.OrthographicSize;
        }
        ComputeCorners();
    }

    protected override void Update()
    {
        var camera = mCamera;
        var t = mCameraTransform;
        if (camera is null || t is null) return;
        if (camera.Orthographic != mIsOrthographic)
        {
            mIsOrthographic = camera.Orthographic;
        }
        else
        {
            var position = t.Position;
            if (Vector3.DistanceSquared(position, mOriPos) >= ChangeEpsilonSquared)
            {
                mOriPos = position;
            }
            else
            {
                var angles = t.EulerAngles;
                if (Vector3.DistanceSquared(angles, mOriAng) >= ChangeEpsilonSquared)
                {
                    mOriAng = angles;
                }
                else
                {
                    var size = camera.OrthographicSize;
                    if (!(MathF.Abs(size - mOriSize) > SizeEpsilon)) return;
                    mOriSize = size;
                }
            }
        }

        if (camera.Orthographic) CameraTools.CalculateOrthographicFrustumCorners(camera, ref Corners, 1f, 1f);
        ComputeCorners();
        if (Application.IsPlaying) onCameraParameterChanged?.Invoke(camera.OrthographicSize, mCorners);
    }

    /// <summary>
    /// The editor's guide lines, once the footprint exists: its outline and the forward ray to its centre in green,
    /// and with <see cref="mShowFrustum"/> the frustum edges in cyan, blue, magenta and yellow for corners 0 to 3.
    /// </summary>
    protected override void OnDrawGizmos()
    {
        var camera = mCamera;
        var t = mCameraTransform;
        if (!Application.IsEditor || camera is null || t is null || mCorners.Length == 0) return;
        var position = t.Position;
        Gizmos.Color = s_green;
        for (var i = 0; i < 4; i++) Gizmos.DrawLine(mCorners[i], mCorners[(i + 1) % 4]);
        mForwardDist = Vector3.Distance(position, mCorners[4]);
        mCenterOffset = t.Forward * mForwardDist;
        Gizmos.DrawRay(position, mCenterOffset);
        if (!mShowFrustum) return;
        for (var i = 0; i < 4; i++)
        {
            Gizmos.Color = s_edgeColors[i];
            Gizmos.DrawLine(camera.Orthographic ? Corners[i] : position, mCorners[i]);
        }
    }

    private static readonly Vector4 s_green = new(0f, 1f, 0f, 1f);

    private static readonly Vector4[] s_edgeColors =
    {
        new(0f, 1f, 1f, 1f),
        new(0f, 0f, 1f, 1f),
        new(1f, 0f, 1f, 1f),
        new(1f, 0.92156863f, 0.015686275f, 1f),
    };

    private void ComputeCorners()
    {
        if (mCorners.Length != 5) mCorners = new Vector3[5];
        CameraTools.GetPlaneCornersEx(Vector3.UnitY, Vector3.Zero, mCamera!, ref mCorners, 1f, 1f);
    }
}
#pragma warning restore IDE1006
