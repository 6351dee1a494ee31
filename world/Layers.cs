using Talvorin.Platform;

namespace Talvorin.World;

/// <summary>The physics layers the world's colliders sit on.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int Wall = 9;
    public const int SnakeHead = 10;
    public const int SnakeBody = 11;
    public const int Prop = 12;
    public const int Human = 13;
    public const int Bullet = 14;

    /// <summary>Bones of a death skeleton: they bounce off the ground, fences and walls but pass through each other, animals, people and shots.</summary>
    public const int Debris = 15;

    /// <summary>Farm animals: kept in by their pen's fences and by the sill across its opening.</summary>
    public const int Animal = 16;

    /// <summary>The sill across a pen's opening: it stops the animals only, so the snake and the farmer walk in and out.</summary>
    public const int PenSill = 17;

    /// <summary>The must-go arrow's reach and the places it leads to: they meet only each other.</summary>
    public const int Guide = 18;

    private const int LayerCount = 32;

    /// <summary>Which layers meet: the snake's own triggers and body skip the ground, the walls' bodies and each other; a pen's sill meets only animals.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        physics.SetLayersCollide(SnakeHead, Ground, false);
        physics.SetLayersCollide(SnakeHead, SnakeHead, false);
        physics.SetLayersCollide(SnakeHead, SnakeBody, false);
        physics.SetLayersCollide(SnakeHead, Prop, false);
        physics.SetLayersCollide(SnakeBody, Ground, false);
        physics.SetLayersCollide(SnakeBody, Wall, false);
        physics.SetLayersCollide(SnakeBody, SnakeBody, false);
        physics.SetLayersCollide(SnakeBody, Prop, false);
        // Shots fly out of their shooter's hands and past each other, and a miss lands on its point on the
        // ground (and goes) rather than sticking in the ground for good.
        physics.SetLayersCollide(Bullet, Human, false);
        physics.SetLayersCollide(Bullet, Bullet, false);
        physics.SetLayersCollide(Bullet, Ground, false);
        physics.SetLayersCollide(Debris, Debris, false);
        physics.SetLayersCollide(Debris, Default, false);
        physics.SetLayersCollide(Debris, SnakeHead, false);
        physics.SetLayersCollide(Debris, SnakeBody, false);
        physics.SetLayersCollide(Debris, Human, false);
        physics.SetLayersCollide(Debris, Bullet, false);
        physics.SetLayersCollide(Debris, Animal, false);
        // The body is moved, not pushed, and would shove an animal through a fence: it glides past them,
        // and only the head meets an animal (to catch it).
        physics.SetLayersCollide(SnakeBody, Animal, false);
        for (var layer = 0; layer < LayerCount; layer++) physics.SetLayersCollide(PenSill, layer, layer == Animal);
        for (var layer = 0; layer < LayerCount; layer++) physics.SetLayersCollide(Guide, layer, layer == Guide);
        // A herd in its pen and the people of an arena are kept apart by a push of their own, not by solver
        // contacts: a pen packed tight costs the step little more than a sparse one.
        physics.SetCrowd(Animal);
        physics.SetCrowd(Human);
    }
}
