namespace Korvessa.Game;

/// <summary>The store review request; the game runs the review flow itself.</summary>
public static class NativeReviewRequest
{
    public static void RequestReview()
    {
    }
}
