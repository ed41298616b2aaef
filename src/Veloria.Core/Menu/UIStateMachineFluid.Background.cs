using Veloria.Background;

namespace Veloria.Menu;

// The background picture's buttons go to the picture picker on the main camera.
public sealed partial class UIStateMachineFluid
{
    // The full scene, the only one with a menu, carries the picker.
    PickImage picturePicker => Host.RequireMainCamera().RequireComponent<PickImage>();

    void pickImageFromGallery() => picturePicker.PickImageFromGallery();

    void resetImage() => picturePicker.ResetImage();
}
