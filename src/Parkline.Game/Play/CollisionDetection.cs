namespace Parkline.Game.Play;

/// <summary>Writes a line for every collision of its object, to see what touches what while building a level.</summary>
public sealed class CollisionDetection : Behaviour
{
    public override void OnCollisionEnter(Collision collision) => Debug.Log("Colliding");
}
