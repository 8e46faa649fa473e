/*
 * Holds the tag names as shared constants, so code using them agrees on one spelling.
 */
namespace Rendezvous.Play;

public static class Tags
{
    public const string Player = "Player";
    public const string LevelComplete = "LevelComplete";
    public const string ClothChange = "ClothChange";
    public const string Car = "Car";
    public const string CarPark = "CarPark";
    public const string Meet = "Meet";
}
