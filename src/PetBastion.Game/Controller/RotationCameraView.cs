namespace PetBastion.Game.Controller;

/// <summary>Turns a scene object (a label, a marker) to face the board camera.</summary>
public class RotationCameraView : Component
{
    public static readonly Vector3 RestEuler = new(-65f, 180f, 0f);

    /// <summary>The sorting order the first child sprite gets while it follows the camera.</summary>
    public const int FollowSortingOrder = 20;

    protected override void Start() => transform.localRotation = Rotation.Euler(RestEuler);

    /// <summary>Keeps looking at the camera every frame from now on.</summary>
    public void RunFollow()
    {
        StopAllRoutines();
        StartRoutine(Follow());
        if (transform.childCount > 0 && transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.sortingOrder = FollowSortingOrder;
    }

    private IEnumerator Follow()
    {
        while (true)
        {
            var cam = Camera.main;
            if (cam is not null)
            {
                var to = cam.transform.position - transform.position;
                if (to.LengthSquared() > 1e-8f)
                    transform.rotation = Rotation.LookRotation(to, Rotation.Up);
            }
            yield return null;
        }
    }
}
