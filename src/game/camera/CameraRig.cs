using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>The main camera on its rig, framed by the camera manager.</summary>
public static class CameraRig
{
    public static CameraManager Build(World world)
    {
        var rig = world.CreateObject("CameraRig");
        // The rig's starting direction is the default view: down the road from behind and above.
        rig.Transform.LocalRotation = Rotation.Euler(34f, 0f, 0f);
        var cameraGo = new GameObject(world, "Main Camera", rig.Transform) { Tag = Camera.MainCameraTag };
        // The rig fits the body and the road ahead into the middle of its view; the camera looks a little higher
        // than the rig, so the body sits in the lower third and what is coming fills the rest.
        cameraGo.Transform.LocalRotation = Rotation.Euler(-CameraManager.CameraTiltUp, 0f, 0f);
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 200f;
        return rig.AddComponent(new CameraManager { _camera = camera });
    }
}
