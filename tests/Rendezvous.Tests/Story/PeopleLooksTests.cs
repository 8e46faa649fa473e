/*
 * Checks people at three depths: hair and face meshes straight from their makers, the looks given
 * to characters and partners, and figures living in a running game. The mesh tests need no game
 * and compare keys, positions and winding. The later ones step frames and read what a face shows,
 * or play a level to the meeting point through LevelPlay and compare the partner there with the
 * closing scenes and the chat.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Scenes;
using Rendezvous.Story;
using Rendezvous.Tests.Platform;
using Rendezvous.Tests.Play;

namespace Rendezvous.Tests.Story;

/// <summary>Faces, hair and the people who wear them: made from a seed, told apart, and the same person wherever they are seen.</summary>
public sealed class PeopleLooksTests
{
    /// <summary>
    /// Writes to neither a file nor the console, so loading the characters leaves the test output
    /// alone.
    /// </summary>
    private static readonly Log Quiet = new(filePath: null, toConsole: false);

    /// <summary>
    /// Taken from the enum itself, so a newly added style is tested without touching this file.
    /// </summary>
    public static TheoryData<HairStyle> Styles() => new(Enum.GetValues<HairStyle>());

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_hairstyle_is_the_same_from_the_same_seed_and_faces_out_of_the_head(HairStyle style)
    {
        var a = HairMaker.Build(style, 3);
        var b = HairMaker.Build(style, 3);
        Assert.Equal(a.Key, b.Key);
        Assert.True(a.Positions.SequenceEqual(b.Positions), $"{style} from one seed twice differs");
        Assert.InRange(a.TriangleCount, 40, 1200);
        // Drawn about the head's centre, and turned outwards: a triangle facing in is culled and leaves a hole.
        // Every triangle winds the way its normal points; most face away from the head (a curl's underside faces it).
        int outward = 0;
        for (int t = 0; t < a.TriangleCount; t++)
        {
            // Each triangle takes three entries of the index list: triangle 2 uses entries 6, 7
            // and 8.
            Vector3 p0 = a.Positions[a.Indices[3 * t]], p1 = a.Positions[a.Indices[3 * t + 1]], p2 = a.Positions[a.Indices[3 * t + 2]];
            var normal = a.Normals[a.Indices[3 * t]];
            // The cross product of two edges points the way the triangle winds. A triangle with no
            // area gives zero and fails here too.
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) > 0, $"{style}: triangle {t} winds against its normal");
            // The head's centre is the origin, so the triangle's own midpoint serves as the
            // direction out of the head.
            if (Vector3.Dot(normal, (p0 + p1 + p2) / 3) > 0) outward++;
        }
        Assert.True(outward > a.TriangleCount * 0.7f, $"{style}: only {outward} of {a.TriangleCount} triangles face out");
        Assert.InRange(a.Reach, 0.15f, 0.45f);
    }

    [Fact]
    public void Every_look_of_a_face_is_its_own_mesh_and_another_seed_is_another_face()
    {
        var style = FaceStyle.FromSeed(1, female: false);
        var looks = new List<MeshShape>();
        foreach (var eyes in Enum.GetValues<Eyes>())
            foreach (var mouth in Enum.GetValues<Mouth>())
                looks.Add(FaceMaker.Build(style, eyes, mouth));
        Assert.Equal(looks.Count, looks.Select(l => l.Key).Distinct().Count());
        // Distinct keys alone would not show that the shapes differ, so each pair is compared once
        // by its points: four looks would make six comparisons.
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
                Assert.False(looks[i].Positions.SequenceEqual(looks[j].Positions), $"{looks[i].Key} and {looks[j].Key} look alike");

        // The style is built a second time from the same seed, so this holds only if styles
        // compare by value.
        Assert.Equal(FaceStyle.FromSeed(1, false), style);
        Assert.NotEqual(style, FaceStyle.FromSeed(2, false));
        // The features sit on the front of the head, in front of its surface and inside its width.
        foreach (var p in looks[0].Positions)
        {
            Assert.True(p.Z > 0.08f && MathF.Abs(p.X) < 0.12f && MathF.Abs(p.Y) < 0.13f, $"a feature at {p} is off the face");
            // Dividing by the radii turns the head into a ball of radius 1, where a squared length
            // of 1 is the surface. The limit of 0.9 lets a point sink about 5 percent of the way
            // in.
            var onHead = p / FaceMaker.HeadRadii;
            Assert.True(onHead.LengthSquared() > 0.9f, $"a feature at {p} is sunk in the head");
        }
    }

    [Fact]
    public void The_characters_and_the_partner_in_every_outfit_all_wear_hair_of_their_own()
    {
        var characters = CharacterContent.LoadDefault(Quiet);
        Assert.Equal(3, characters.Count);
        var players = characters.Select(c => (c.Style, c.Hair)).ToList();
        Assert.Equal(players.Count, players.Distinct().Count());
        Assert.Equal(players.Count, players.Select(p => p.Style).Distinct().Count());

        // Two sexes with three outfits each give six pairs of style and colour, and all six must
        // differ.
        var partners = new List<(HairStyle, Color)>();
        foreach (bool female in new[] { true, false })
            for (int outfit = 0; outfit < 3; outfit++)
            {
                var looks = Figures.Looks.Partner(female, outfit);
                partners.Add((looks.Hair, looks.HairColour.Color));
            }
        Assert.Equal(6, partners.Distinct().Count());
        // Whatever the partner wears, neither the style nor the colour is any character's to play.
        foreach (var (style, colour) in partners)
            Assert.DoesNotContain(players, p => p.Style == style || p.Hair == colour);
        // Nor does the partner ever wear a shirt of the player's colours.
        var playerShirts = Palette.Outfits().Select(m => m.Color).Concat(characters.Select(c => c.Shirt)).ToList();
        foreach (var shirt in Palette.PartnerOutfits())
            Assert.DoesNotContain(shirt.Color, playerShirts);
    }

    [Fact]
    public void A_face_blinks_every_few_seconds_talks_while_talking_and_sleeps_with_its_eyes_shut()
    {
        Figures.Person person = null!;
        using var game = TestGame.Start(scene =>
        {
            var skin = new Material("Skin", Color.White);
            person = Figures.BuildPerson(scene, null!, "Someone", female: true, skin, skin, skin);
        });
        var face = person.Face;
        face.Mood = Mouth.Smile;
        int shut = 0, blinks = 0, open = 0;
        var was = Eyes.Open;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            game.Frames(1);
            if (face.ShownEyes == Eyes.Shut) shut++;
            // Counts only the step from open to shut, so a blink lasting several frames is one
            // blink. This relies on the last frame's eyes being stored at the end of the loop.
            if (face.ShownEyes == Eyes.Shut && was == Eyes.Open) blinks++;
            if (face.ShownMouth == Mouth.Open) open++;
            was = face.ShownEyes;
        }
        Assert.InRange(blinks, 2, 6);
        // Allows 6 to 10 shut frames for each blink: 3 blinks must add up to between 18 and 30.
        Assert.InRange(shut, blinks * 6, blinks * 10);
        Assert.Equal(0, open);
        Assert.Equal(Mouth.Smile, face.ShownMouth);

        face.Talking = true;
        var mouths = new HashSet<Mouth>();
        for (int frame = 0; frame < 60; frame++)
        {
            game.Frames(1);
            mouths.Add(face.ShownMouth);
        }
        // Sets are compared without order: both mouths must turn up within the 60 frames and no
        // third one may, so between open moments the face falls back to its mood.
        Assert.Equal(new HashSet<Mouth> { Mouth.Open, Mouth.Smile }, mouths);

        face.Asleep = () => true;
        // Gives the face two frames to take up sleep before the eyes are held to staying shut on
        // every frame.
        game.Frames(2);
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            game.Frames(1);
            Assert.Equal(Eyes.Shut, face.ShownEyes);
        }
    }

    [Fact]
    public void The_third_character_plays_in_its_own_hair_and_cap_which_give_way_to_the_outfits_cap()
    {
        using var play = new LevelPlay(1, playerSelect: 3);
        var game = play.Game;
        play.WakeUp();
        // Characters are picked by numbers from 1 but listed from 0, so playerSelect 3 is entry 2.
        var sporty = CharacterContent.LoadDefault(Quiet)[2];
        var body = play.Player.FindChild("BoyBody")!;
        Assert.True(body.ActiveInHierarchy);
        var hair = body.Find("Hair/Style")!.GetComponent<MeshRenderer>()!;
        // The mesh key starts with the style's name, so the style can be checked without fixing
        // the rest of the key.
        Assert.StartsWith($"hair/{sporty.Style}/", hair.Shape!.Key);
        Assert.Equal(sporty.Hair, hair.SharedMaterial.Color);
        var cap = body.Find("Hair/CharacterCap")!;
        Assert.True(cap.ActiveInHierarchy);

        // Outfit 1 is a cap of its own: the character's steps aside while it is worn.
        var outfitCap = play.Player.Find("Outfits/Cap")!;
        outfitCap.SetActive(true);
        // The character's cap is looked at a frame after the outfit's cap changes, both when it
        // goes on and when it comes off.
        game.Frames(1);
        Assert.False(cap.ActiveSelf);
        outfitCap.SetActive(false);
        game.Frames(1);
        Assert.True(cap.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    public void The_partner_at_the_meeting_point_is_the_partner_of_the_closing_scenes(int playerSelect, int seed)
    {
        using var play = new LevelPlay(1, seed: seed, playerSelect: playerSelect);
        var game = play.Game;
        // Played to the meeting point, where the partner waits (placed there at the end, as the fixture does).
        play.ToTheMeeting();
        game.Frames(2);
        // Reduces a figure to what can be seen of it: hair mesh, hair colour and face style. Only
        // active pieces count, and Single fails if a figure shows two heads of hair or two faces
        // at once.
        static (string Hair, Color Colour, string Face) Look(GameObject partner)
        {
            var hairs = new List<MeshRenderer>();
            partner.GetComponentsInChildren(hairs);
            var hair = hairs.Single(r => r.GameObject.Name == "Style" && r.GameObject.ActiveInHierarchy);
            var face = hairs.Single(r => r.GameObject.Name == "Face" && r.GameObject.ActiveInHierarchy);
            return (hair.Shape!.Key, hair.SharedMaterial.Color, face.GetComponent<FaceScript>()!.Style.ToString());
        }
        var closing = new List<GameObject>();
        // Walks the whole tree under a node and adds to the shared list, which is why the list is
        // cleared before each shot is searched.
        void Collect(GameObject node)
        {
            if (node.Name == StageCast.PartnerName && node.ActiveInHierarchy) closing.Add(node);
            foreach (var child in node.Children) Collect(child);
        }
        Collect(game.Find("World/LevelGroups/Level1"));
        var atMeeting = Look(Assert.Single(closing));
        // Every closing shot the level dresses, switched on the way the director does, one at a time.
        var director = game.Find($"World/{EndingStageBuilder.DirectorName}");
        int seen = 0;
        // Takes the director's grandchildren and then each child itself, so shots at both levels
        // are visited.
        foreach (var shot in director.Children.SelectMany(c => c.Children.Append(c)))
        {
            // The earlier state is put back at the end of the round, so a shot switched on here
            // does not stay on for the next one.
            bool was = shot.ActiveSelf;
            shot.SetActive(true);
            game.Frames(1);
            closing.Clear();
            Collect(shot);
            foreach (var partner in closing) Assert.Equal(atMeeting, Look(partner));
            seen += closing.Count;
            shot.SetActive(was);
        }
        // Guards against a loop that compares nothing. The count is of sightings, added up shot by
        // shot, not of different figures.
        Assert.True(seen >= 4, $"only {seen} partners in the closing scenes");
        var player = Look(play.Player);
        Assert.NotEqual(atMeeting.Hair, player.Hair);
        Assert.NotEqual(atMeeting.Colour, player.Colour);
    }

    [Fact]
    public void The_partner_at_the_meeting_point_moves_their_mouth_on_their_own_lines_only()
    {
        using var play = new LevelPlay(1, seed: 1);
        var game = play.Game;
        play.ToTheMeeting();
        game.Frames(30);
        var talkers = new List<TalksInChat>();
        game.Find("World/LevelGroups/Level1").GetComponentsInChildren(talkers);
        var faces = new List<FaceScript>();
        // Exactly one talker may exist in the level; its active face is the one watched through
        // the whole chat.
        Assert.Single(talkers).GameObject.GetComponentsInChildren(faces);
        var face = faces.Single(f => f.GameObject.ActiveInHierarchy);
        var chat = game.App.Scenes.Current!.FindObjectsOfType<ChatScript>().Single(c => c.GameObject.ActiveInHierarchy);

        int partnerLines = 0, talkedOn = 0, quietOnPlayers = 0, playerLines = 0;
        while (!chat.AskQuestionObject.ActiveSelf)
        {
            int before = chat.MessageValue;
            game.Tap(Key.Space);
            // A tap that brings no new line ends the loop, which would otherwise run for ever if
            // the question never came up.
            if (chat.MessageValue == before) break;
            // MessageValue has already moved past the new line, so with a value of 3 the line is
            // entry 2.
            var line = chat.ChatMessages[chat.MessageValue - 1];
            var texts = new List<Text>();
            line.GetComponentsInChildren(texts);
            // The last line comes with the partner's question, which is theirs to say.
            bool theirs = texts.Any(t => t.GameObject.Name == "Name" && t.Align == TextAlign.Left) || chat.AskQuestionObject.ActiveSelf;
            bool talked = false;
            for (int frame = 0; frame < 40; frame++)
            {
                game.Frames(1);
                // One open frame among the 40 is enough to count as talking, so a mouth that opens
                // and closes is not missed.
                talked |= face.ShownMouth == Mouth.Open;
            }
            if (theirs) { partnerLines++; if (talked) talkedOn++; }
            else { playerLines++; if (!talked) quietOnPlayers++; }
            // Lets the line run on before the next tap; a mouth still moving from it would be
            // counted against the player's next line.
            game.Frames(120);
        }
        // Both speakers must have had a line, or the two equalities below could pass as 0 against
        // 0.
        Assert.True(partnerLines > 0 && playerLines > 0, $"{partnerLines} lines of the partner's, {playerLines} of the player's");
        Assert.Equal(partnerLines, talkedOn);
        Assert.Equal(playerLines, quietOnPlayers);
    }
}
