using Apex.Engine;

namespace Apex;

/// <summary>
/// Keeps exactly one of the race's cameras (grid, player, cinematic) rendering, carries the scene's only
/// audio listener on it, and shows the minimap camera only while racing.
/// </summary>
public class CameraManager : Component
{
    public static CameraManager? instance;

    public List<Camera> cameraList = [];
    public AudioListener? audioListener;
    public Camera? startingGridCamera, playerCamera, cinematicCamera, minimapCamera;

    protected override void OnCreated()
    {
        instance = this;

        var listenerObject = new SceneObject("AudioListener");
        audioListener = listenerObject.AddComponent<AudioListener>();
        foreach (var other in SceneObject.FindComponents<AudioListener>(includeInactive: true))
            if (other != audioListener) SceneObject.Destroy(other);

        foreach (var camera in new[] { startingGridCamera, playerCamera, cinematicCamera })
            if (camera is not null && !cameraList.Contains(camera)) cameraList.Add(camera);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void EveryFrame()
    {
        if (minimapCamera is not null && RaceManager.instance is { } race)
            minimapCamera.Enabled = race._raceState == RaceManager.RaceState.Racing;
    }

    public void ActivateStartingGridCamera() => Activate(startingGridCamera);

    public void ActivatePlayerCamera() => Activate(playerCamera);

    public void ActivateCinematicCamera() => Activate(cinematicCamera);

    void Activate(Camera? chosen)
    {
        if (chosen is null) return;
        foreach (var camera in cameraList)
        {
            if (camera == chosen)
            {
                camera.Enabled = true;
                SetAudioListerParent(camera.Transform);
            }
            else camera.Enabled = false;
        }
    }

    /// <summary>From the replay screen: back to the player camera, or on to the player camera's next viewpoint.</summary>
    public void SwicthBetweenReplayCameras()
    {
        if (cinematicCamera is { Enabled: true }) ActivatePlayerCamera();
        else if (playerCamera is { Enabled: true } && playerCamera.GetComponent<PlayerCamera>() is { } chase) chase.SwitchCameras();
    }

    void SetAudioListerParent(Transform t)
    {
        if (audioListener is null) return;
        var listener = audioListener.Transform;
        listener.SetParent(t, keepWorld: false);
        listener.LocalPosition = System.Numerics.Vector3.Zero;
        listener.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}
