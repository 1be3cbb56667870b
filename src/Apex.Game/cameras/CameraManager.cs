using Apex.Engine;

namespace Apex;

/// <summary>
/// Keeps exactly one of the race's cameras (grid, player, cinematic) rendering, carries the scene's only
/// audio listener on it, and shows the minimap camera only while racing. An orbit camera, when the scene has
/// one, takes over from the active camera behind the pause, results and fail panels.
/// </summary>
public class CameraManager : Component
{
    public static CameraManager? instance;

    public List<Camera> cameraList = [];
    public AudioListener? audioListener;
    public Camera? startingGridCamera, playerCamera, cinematicCamera, minimapCamera;
    public Camera? orbitCamera;
    Camera? coveredCamera;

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
        if (RaceManager.instance is not { } race) return;
        if (minimapCamera is not null) minimapCamera.Enabled = race._raceState == RaceManager.RaceState.Racing;
        if (orbitCamera is not null) ShowOrbit(race._raceState is RaceManager.RaceState.Paused or RaceManager.RaceState.Complete or RaceManager.RaceState.KnockedOut);
    }

    /// <summary>The orbit view replaces the active camera rather than drawing over it, so a paused frame costs no more than a racing one.</summary>
    void ShowOrbit(bool show)
    {
        if (orbitCamera!.Enabled == show) return;
        if (!show)
        {
            orbitCamera.Enabled = false;
            Activate(coveredCamera);
            return;
        }
        coveredCamera = null;
        foreach (var camera in cameraList)
            if (camera.Enabled) (coveredCamera = camera).Enabled = false;
        orbitCamera.Enabled = true;
        SetAudioListerParent(orbitCamera.Transform);
    }

    public void ActivateStartingGridCamera() => Activate(startingGridCamera);

    public void ActivatePlayerCamera() => Activate(playerCamera);

    public void ActivateCinematicCamera() => Activate(cinematicCamera);

    void Activate(Camera? chosen)
    {
        if (chosen is null) return;
        // A camera chosen while the orbit view shows (the replay's) ends the orbit view.
        if (orbitCamera is not null) orbitCamera.Enabled = false;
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
