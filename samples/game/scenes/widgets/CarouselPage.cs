/*
 * Arranges the postcards as cards on an arc and leaves the motion to HorizontalScrollView_3D.
 * Build hands the view its content panel, adds the cards and then calls InitContent, so the cards
 * exist when the view sets itself up. Afterwards OnUpdate reads the cards' depths to hide, shrink
 * and rank them. Clicks and arrow keys both end in TurnTo, which takes a card's place among the
 * content's children, so that order must match the postcards'.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets.Scrolling;

namespace ScriptHotFix.Scenes.Widgets;

/// <summary>The postcards on an arc, which coasts after a flick and springs back at its ends.</summary>
internal sealed class CarouselPage : WidgetPage
{
    private const float CardWidth = 230;
    private const float CardHeight = 380;
    private const float PictureHeight = 310;
    private const float TurnSeconds = 0.25f;

    private HorizontalScrollView_3D carousel = null!;

    public override void Build(Artwork art)
    {
        // Unseen, it lets a drag begin between the cards.
        var view = Owner.AddPicture("Carousel", Rgba.Clear).Owner;
        view.Add<ClipArea>();
        carousel = view.Add<HorizontalScrollView_3D>();
        carousel.mContent = view.AddPanel("Content");
        carousel.mLeftRestrictedPos = carousel.mRightRestrictedPos = view.AddPanel("Middle").Transform;
        (carousel.mCentrePoint, carousel.mIntervalAngle) = (new Vector3(0, 0, -720), 20);
        (carousel.mDragSlideSpeed, carousel.Sensitivity) = (32, 100);
        foreach (var (index, postcard) in art.Postcards.Index())
            AddCard(postcard).Add<PushButton>().Clicked.Add(() => TurnTo(index));
        carousel.InitContent();
        carousel.MoveTo(art.Postcards.Length / 2, 0, isRestrictedAngle: true);
    }

    protected override void OnUpdate()
    {
        var cards = carousel.mContent.Children;
        var front = 0;
        for (var i = 0; i < cards.Count; i++)
        {
            // The arc is drawn flat, so the cards on its far side would show through.
            var depth = -cards[i].Transform.LocalPosition.Z;
            // Cards as deep as the arc's centre, 720, or deeper are hidden.
            cards[i].IsActive = depth < -carousel.mCentrePoint.Z;
            // A card 160 deep is drawn at 0.9 of its size.
            cards[i].Transform.LocalScale = new Vector3(1 - depth / 1600);
            // Strictly nearer, so of two equally near cards the earlier one counts as the front.
            if (depth < -cards[front].Transform.LocalPosition.Z)
                front = i;
        }
        if (ArrowStep != 0)
            TurnTo(Math.Clamp(front + ArrowStep, 0, cards.Count - 1));
    }

    private void TurnTo(int index) => carousel.MoveTo(index, TurnSeconds, isRestrictedAngle: true);

    private SceneObject AddCard(NamedPicture postcard)
    {
        var card = carousel.mContent.AddPicture(postcard.Name, Palette.Card, 16).At(0, 0, CardWidth, CardHeight).Owner;
        var (bitmap, pictureWidth) = (postcard.Bitmap, CardWidth - 20);
        // The width of bitmap that has the frame's proportions, 210 to 310. A bitmap of 820 by 620
        // gives 420, cut from x = 200, so it loses the same at both sides and is not stretched.
        var cropWidth = bitmap.Height * pictureWidth / PictureHeight;
        var picture = card.AddPicture("Picture", Rgba.White, 10).At(0, 25, pictureWidth, PictureHeight);
        picture.Sprite = new SpriteFrame(bitmap, new Area((bitmap.Width - cropWidth) / 2, 0, cropWidth, bitmap.Height));
        card.AddLabel("Name", postcard.Name, 22, Palette.Text).At(0, -160, pictureWidth, 40).IsBold = true;
        return card;
    }
}
