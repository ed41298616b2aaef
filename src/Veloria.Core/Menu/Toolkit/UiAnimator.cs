namespace Veloria.Menu.Toolkit;

/// <summary>Plays a named animation state of its object ("In", "Out"); the platform draws the object by the state and how long it has played.</summary>
public sealed class UiAnimator : UiComponent
{
    public const string In = "In", Out = "Out";

    /// <summary>The state playing, or "" before the first.</summary>
    public string state = "";

    /// <summary>Seconds since the state began.</summary>
    public float time;

    public void Play(string name)
    {
        state = name;
        time = 0;
    }

    protected internal override void Update() => time += Time.DeltaTime;

    protected internal override UiComponent Copy() => new UiAnimator();
}
