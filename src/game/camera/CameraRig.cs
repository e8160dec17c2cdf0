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
        // Between the rig and the camera: the effects' punch of the view, apart from the rig's framing and the
        // camera's own shake position.
        var punchGo = new GameObject(world, "CameraPunch", rig.Transform);
        var cameraGo = new GameObject(world, "Main Camera", punchGo.Transform) { Tag = Camera.MainCameraTag };
        // The rig fits the body and the road ahead into the middle of its view; the camera looks a little higher
        // than the rig, so the body sits in the lower third and what is coming fills the rest.
        var tilt = Rotation.Euler(-CameraManager.CameraTiltUp, 0f, 0f);
        cameraGo.Transform.LocalRotation = tilt;
        punchGo.AddComponent(new CameraPunch { _direction = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, tilt) });
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 200f;
        return rig.AddComponent(new CameraManager { _camera = camera });
    }
}
