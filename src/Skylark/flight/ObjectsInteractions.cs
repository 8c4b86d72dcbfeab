using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Physics;

namespace Skylark.Flight;

/// <summary>
/// A pick-up volume: the first object with the right tag that enters is taken along (the
/// rescue figure also changes its animation); nothing more is picked up until it has left.
/// </summary>
public sealed class ObjectsInteractions : Component
{
    private const string RescueFigureTag = "RescueGirl";
    private const string ChangeStateParameter = "ChangeState";

    public string TriggerObjectTag = "";
    /// <summary>An object with the tag is inside.</summary>
    public bool IsTriggered;
    /// <summary>The picked-up figure's animation controller.</summary>
    public AnimationController? GirlAni;

    protected override void OnTriggerEntered(Collider other) => Entered(other.SceneObject);

    protected override void OnTriggerExited(Collider other) => Exited(other.SceneObject);

    internal void Entered(SceneObject other)
    {
        if (other.Tag != TriggerObjectTag || IsTriggered) return;
        if (TriggerObjectTag == RescueFigureTag)
        {
            GirlAni = other.GetComponent<AnimationController>();
            GirlAni?.SetBool(ChangeStateParameter, true);
            // The figure travels along with the rescuer from now on.
            other.SetParent(SceneObject);
        }
        IsTriggered = true;
    }

    internal void Exited(SceneObject other)
    {
        if (other.Tag == TriggerObjectTag) IsTriggered = false;
    }
}
