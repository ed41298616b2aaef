using Veloria.Background;

namespace Veloria.Menu;

// The background picture's buttons go to the picture picker on the main camera.
public sealed partial class UIStateMachineFluid
{
    PickImage? picturePicker => Host.MainCamera?.GetComponent<PickImage>();

    void pickImageFromGallery()
    {
        if (picturePicker is { } picker) picker.PickImageFromGallery();
        else Log.Error("\"Load image\" not possible: the scene has no picture picker");
    }

    void resetImage()
    {
        if (picturePicker is { } picker) picker.ResetImage();
        else Simulation?.setBackgroundImage(null);
    }
}
