/*
 * Builds the chest screen's object tree in code and hands its pieces to the controller, the chest
 * view and the chest object. Build makes the controller first, since the chest's tap and the
 * continue button are bound to its handlers, then adds the view, the drawn chest, the reward
 * layouts and the tap hint. Layout runs once for each count from one to four, and every result
 * starts inactive in one shared container. The drawing relies on sibling order: a later child
 * covers an earlier one.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Progression.Rewards;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Rewards;

/// <summary>The chest screen: a wobbling chest to tap, then its rewards in a layout for one to four items.</summary>
internal static class ChestScreen
{
    private static readonly Color Wood = new(0.72f, 0.42f, 0.18f, 1f);
    private static readonly Color WoodDark = new(0.5f, 0.27f, 0.1f, 1f);

    /// <summary>
    /// Returns the controller with its references and tap handlers set, but with no rewards in it:
    /// the amounts are empty texts and the layouts are inactive.
    /// </summary>
    public static SimpleChestRewardViewController Build(SceneObject canvas)
    {
        var obj = ScreenObject(canvas, "ChestReward");
        var screen = obj.AddComponent<SimpleChestRewardViewController>();
        screen.backButtonEnabled = true;
        var centre = new Vector2(0.5f, 0.5f);
        screen.textTitle = Label(obj, "Title", new Vector2(0.5f, 1f), new Vector2(900, 80), "FREE CHEST!", 52, Color.White, new Vector2(0, -224));

        var viewObject = At(obj, "ChestView", centre, new Vector2(900, 560));
        var view = viewObject.AddComponent<ChestRewardView>();
        screen.chestRewardView = view;

        var chestHolder = At(viewObject, "ChestContainer", centre, new Vector2(300, 260), new Vector2(0, 14));
        var chestObject = chestHolder.AddComponent<ChestContainerObject>();
        chestObject.chestContainer = chestHolder;
        var sun = At(chestHolder, "Sunburst", centre, new Vector2(640, 640), new Vector2(0, 30));
        var sunImage = sun.AddComponent<Image>();
        sunImage.Sprite = RewardArt.Sunburst;
        sunImage.Color = new Color(1f, 0.95f, 0.55f, 0.8f);
        sunImage.RaycastTarget = false;
        chestObject.sunburstContainer = sun;
        view.sunburst = sun.Transform;
        // The view holds this object's transform and the chest object holds the object itself, so
        // both refer to the same sunburst. It starts switched off.
        sun.SetActive(false);

        // Three nested objects keep the motions apart: the holder takes the pop-in, ChestBounce
        // the opening bounce and Chest the wobble. Put on one transform, these effects would
        // overwrite each other's values.
        var bounce = At(chestHolder, "ChestBounce", centre, new Vector2(260, 200), new Vector2(0, -20));
        var chest = At(bounce, "Chest", centre, new Vector2(260, 200));
        view.wobbleTarget = chest.Transform;
        // A wooden chest in the icons' style: navy rims, planks, gold corner plates, studs and a padlock.
        Panel(chest, "BodyRim", new Vector2(0.5f, 0f), new Vector2(270, 140), MenuArt.Navy, new Vector2(0, 65));
        // The rim made just before is 10 larger each way about the same centre, so 5 units of navy
        // show round the body. Swapping the two would hide the wood.
        var body = Panel(chest, "Body", new Vector2(0.5f, 0f), new Vector2(260, 130), Wood, new Vector2(0, 65));
        chestObject.chestImage = body;
        // The planks lie 38 and 76 above the body's lower edge.
        for (int plank = 0; plank < 2; plank++)
            Panel(body.Object, "Plank" + plank, new Vector2(0.5f, 0f), new Vector2(240, 5), WoodDark, new Vector2(0, 38 + plank * 38));
        chest.AddComponent<Button>().onClick.AddListener(screen.OnOpenChestClick);
        // Fully transparent, yet it keeps its raycast target, unlike the studs and the padlock: it
        // gives the button a tap area of the chest's whole 260 by 200 rectangle.
        var hit = chest.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        chestObject.buttonChest = hit;
        Panel(chest, "Band", new Vector2(0.5f, 0f), new Vector2(270, 24), MenuArt.Navy, new Vector2(0, 118));
        Panel(chest, "BandGold", new Vector2(0.5f, 0f), new Vector2(262, 14), Sun, new Vector2(0, 118));
        foreach (var (name, x) in new[] { ("CornerLeft", -112f), ("CornerRight", 112f) })
        {
            Panel(chest, name, new Vector2(0.5f, 0f), new Vector2(34, 140), Sun, new Vector2(x, 65));
            // The studs sit 22, 62 and 102 above the chest's lower edge, on the plate's own x.
            for (int stud = 0; stud < 3; stud++)
            {
                var studObject = At(chest, name + "Stud" + stud, new Vector2(0.5f, 0f), new Vector2(14, 14), new Vector2(x, 22 + stud * 40));
                var studImage = studObject.AddComponent<Image>();
                studImage.Sprite = RewardArt.Disc;
                studImage.Color = MenuArt.Orange;
                studImage.RaycastTarget = false;
            }
        }
        var padlock = At(chest, "Lock", new Vector2(0.5f, 0f), new Vector2(64, 64), new Vector2(0, 104));
        var padlockImage = padlock.AddComponent<Image>();
        padlockImage.Sprite = MenuArt.Lock;
        padlockImage.RaycastTarget = false;
        // Must come before the lid. It spans 50 to 90 below the chest's top edge, and the lid
        // reaches down to 87, so a closed lid covers all but a sliver of this pale strip.
        var inside = Panel(chest, "Inside", new Vector2(0.5f, 1f), new Vector2(240, 40), new Color(1f, 0.92f, 0.5f, 1f), new Vector2(0, -70)).Object;
        var lid = Panel(chest, "Lid", new Vector2(0.5f, 1f), new Vector2(284, 90), MenuArt.Navy, new Vector2(0, -42)).Object;
        // The lid's parts are children of the lid, placed from its centre, so whatever moves or
        // hides the lid takes them along.
        Panel(lid, "LidWood", new Vector2(0.5f, 0.5f), new Vector2(274, 80), WoodDark);
        Panel(lid, "LidTop", new Vector2(0.5f, 0.5f), new Vector2(252, 56), Wood);
        Panel(lid, "LidShine", new Vector2(0.5f, 0.5f), new Vector2(220, 12), new Color(1f, 0.8f, 0.5f, 1f), new Vector2(0, 16));
        Panel(lid, "LidLeft", new Vector2(0.5f, 0.5f), new Vector2(34, 80), Sun, new Vector2(-112, 0));
        Panel(lid, "LidRight", new Vector2(0.5f, 0.5f), new Vector2(34, 80), Sun, new Vector2(112, 0));
        chestObject.lid = lid;
        inside.SetActive(true);

        view.openChestBounceEffect = Bounce(bounce, "ChestBounce", 1.22f);
        view.closedChestEffect = Pop(chestHolder, "ChestIn", 0.6f, 0.4f);

        var rewards = At(viewObject, "Rewards", centre, new Vector2(900, 200), new Vector2(0, -150));
        // One canvas group spans all four layouts, so a single fade-out from 1 to 0 serves
        // whichever of them is showing.
        view.rewardsContainer = rewards.AddComponent<CanvasGroup>();
        view.rewardsFadeOutEffect = Fade(rewards, "RewardsOut", 1f, 0f, 0.25f);
        view.rewardViewOne = Layout(rewards, 1);
        view.rewardViewTwo = Layout(rewards, 2);
        view.rewardViewThree = Layout(rewards, 3);
        view.rewardViewFour = Layout(rewards, 4);
        view.activeChestObject = chestObject;

        // The hint and its shadow fade together.
        var tap = At(obj, "TapToOpen", new Vector2(0.5f, 0f), new Vector2(600, 50), new Vector2(0, 186));
        Label(tap, "Label", centre, new Vector2(600, 50), "chest_tap_txt", 30, Color.White);
        screen.textTapToOpen = tap.AddComponent<CanvasGroup>();
        var continueButton = Button(obj, "ContinueButton", new Vector2(0.5f, 0f), new Vector2(240, 76), Orange, "ui_continue_btn", screen.OnContinueClick, new Vector2(0, 50));
        // Continue does nothing while the chest is shut: it shows once the chest has opened on its rewards.
        var afterOpen = obj.AddComponent<ShownAfterOpen>();
        // The watcher sits on the screen's object and not on the button, because the button itself
        // starts inactive.
        afterOpen.screen = screen;
        afterOpen.shown = continueButton;
        continueButton.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Makes one row of reward panels. Panel i and effect i are added in the same pass, so both
    /// lists share their indexes and must stay the same length.
    /// </summary>
    private static ChestRewardsContainer Layout(SceneObject parent, int count)
    {
        var obj = UiBuilder.Child(parent, "Layout" + count, Vector2.Zero, Vector2.One, Vector2.Zero);
        var layout = obj.AddComponent<ChestRewardsContainer>();
        for (int i = 0; i < count; i++)
        {
            // Centres the row about x = 0 with 200 between panel centres: two panels lie at -100
            // and 100, four at -300, -100, 100 and 300. Dividing by 2f matters, as whole-number
            // division would push even counts off centre. Four panels of 170 take 770 of the
            // container's 900.
            float x = (i - (count - 1) / 2f) * 200f;
            var panelObject = Panel(obj, "Reward" + i, new Vector2(0.5f, 0.5f), new Vector2(170, 190), Card, new Vector2(x, 0)).Object;
            var panel = new ChestRewardsContainer.RewardPanel
            {
                panelObject = panelObject,
                imageReward = Icon(panelObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(110, 110), 18, new Vector2(0, 22)),
                textRewardValue = Label(panelObject, "Amount", new Vector2(0.5f, 0f), new Vector2(160, 44), "", 32, Ink, new Vector2(0, 30)),
            };
            layout.chestRewards.Add(panel);
            ((RectTransform)panelObject.Transform).LocalScale = new Vector3(0f, 0f, 1f);
            // The panel's scale was just set to zero, which keeps it unseen until this effect
            // grows it from 0.2 to full size. The offsets of 0, 0.12, 0.24 and 0.36 bring four
            // panels in one after another.
            layout.openChestRewardEffects.Add(EffectBuilder.Manual(panelObject, EffectBuilder.Tweens((EffectBuilder.Fab("ChestReward" + count + i,
                EffectBuilder.Scale(new Vector3(0.2f, 0.2f, 1f), Vector3.One, 0.35f, EffectBuilder.Overshoot())), i * 0.12f))));
        }
        // The four layouts overlap in the same area, so each stays off until it is chosen.
        obj.SetActive(false);
        return layout;
    }
}
