namespace Zul.Content.Characters;

public enum Gender { Male, Female }

public enum HairStyle { Quiff, Ponytail, Messy, AfroPuff, Buzz, Bob, Dreads, Receding, Curly }

public enum FacialHair { None, Stubble, Beard, Moustache, Goatee }

public enum HatKind { BackwardsCap, BucketHat, Beanie, Headband, TruckerCap, Beret, Fedora, StrawHat }

/// <summary>
/// Who a character is and how they look: build, skin, face, hair, hat and the colours of their
/// signature outfit. Everything about their meshes and textures is made from this.
/// </summary>
public sealed record CharacterLook
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required Gender Gender { get; init; }

    /// <summary>Standing height to the top of the head, metres.</summary>
    public required float Height { get; init; }

    /// <summary>Build factors around 1: shoulder and hip width, chest, belly, limb thickness, head size.</summary>
    public float Shoulders { get; init; } = 1f;
    public float Hips { get; init; } = 1f;
    public float Chest { get; init; } = 1f;
    public float Belly { get; init; }
    public float Limbs { get; init; } = 1f;
    public float HeadSize { get; init; } = 1f;

    public required Color Skin { get; init; }
    public required Color Hair { get; init; }
    public Color Eyes { get; init; } = new(0.22f, 0.14f, 0.08f);
    public Color Lips { get; init; } = new(0.72f, 0.36f, 0.34f);
    public required HairStyle HairStyle { get; init; }
    public FacialHair FacialHair { get; init; }

    /// <summary>Brow angle in degrees: positive lifts the outer ends (cheerful), negative frowns.</summary>
    public float BrowTilt { get; init; } = 6f;

    /// <summary>Mouth: 0 neutral, 1 a wide smile.</summary>
    public float Smile { get; init; } = 0.6f;

    public required HatKind Hat { get; init; }
    public required Color HatMain { get; init; }
    public required Color HatAccent { get; init; }

    /// <summary>Colours of the first outfit of every style: main and accent.</summary>
    public required Color Signature { get; init; }
    public required Color SignatureAccent { get; init; }

    /// <summary>Deterministic seed for the small random choices of this character's outfits.</summary>
    public int Seed => 7919 * (Id + 1);
}

/// <summary>
/// The people of the game. Ids 0 to 6 are the playable characters (the spawner's name list, also
/// used for companions); the two easter-egg characters come after them.
/// </summary>
public static class CharacterCatalog
{
    public const int PlayableCount = 7;
    public const int StyleCount = 5;
    public const int OutfitsPerStyle = 11;

    /// <summary>The body style without glasses (also the style that unlocks the exclusive emotes).</summary>
    public const int StyleWithoutGlasses = 2;

    /// <summary>Ids of the two easter-egg characters.</summary>
    public const int CorvalimId = 7;
    public const int TavuId = 8;

    /// <summary>The spawner's <c>nomePlayers</c>: resource name per character id.</summary>
    public static readonly IReadOnlyList<string> NomePlayers = ["Leo", "Leticia", "Enzo", "Paty", "Wilson", "Sarah", "Cleiton"];

    /// <summary>The spawner's <c>nomeNPC</c> and <c>nomeNPC2</c>.</summary>
    public const string NomeNPC = "Corvalim";
    public const string NomeNPC2 = "Tavu";

    /// <summary>Style names in order (what each body style dresses the character in).</summary>
    public static readonly IReadOnlyList<string> StyleNames = ["Casual", "Street", "Sport", "Formal", "Summer"];

    public static bool HasGlasses(int style) => style is >= 0 and < StyleCount && style != StyleWithoutGlasses;

    /// <summary>Outfits offered for a style (the clothing store's buttons and the texture arrays).</summary>
    public static int OutfitCount(int style) => style is >= 0 and < StyleCount ? OutfitsPerStyle : 0;

    static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>All nine, by id.</summary>
    public static readonly IReadOnlyList<CharacterLook> All =
    [
        new()
        {
            Id = 0, Name = "Leo", Gender = Gender.Male, Height = 1.76f, Shoulders = 1.04f,
            Skin = Hex(0xD9A27A), Hair = Hex(0x3B2416), HairStyle = HairStyle.Quiff, FacialHair = FacialHair.Stubble,
            Hat = HatKind.BackwardsCap, HatMain = Hex(0xD7263D), HatAccent = Hex(0xF5F5F5),
            Signature = Hex(0xD7263D), SignatureAccent = Hex(0xF2F2F2), Smile = 0.7f,
        },
        new()
        {
            Id = 1, Name = "Leticia", Gender = Gender.Female, Height = 1.66f, Shoulders = 0.9f, Hips = 1.06f, Chest = 1.05f, Limbs = 0.88f,
            Skin = Hex(0xF1C6A6), Hair = Hex(0x7A3B1E), HairStyle = HairStyle.Ponytail, Eyes = Hex(0x3A6B35),
            Lips = Hex(0xC2495B), Hat = HatKind.BucketHat, HatMain = Hex(0xF4A6C8), HatAccent = Hex(0xFFFFFF),
            Signature = Hex(0xEC6FA8), SignatureAccent = Hex(0xB79CF2), Smile = 0.8f, BrowTilt = 8f,
        },
        new()
        {
            Id = 2, Name = "Enzo", Gender = Gender.Male, Height = 1.58f, Shoulders = 0.92f, Hips = 0.95f, Limbs = 0.86f, HeadSize = 1.06f,
            Skin = Hex(0xF3CFB3), Hair = Hex(0xE3B854), HairStyle = HairStyle.Messy, Eyes = Hex(0x3E6FB0),
            Hat = HatKind.Beanie, HatMain = Hex(0x2E9E5B), HatAccent = Hex(0xF7D038),
            Signature = Hex(0x2E9E5B), SignatureAccent = Hex(0x2D6BD1), Smile = 1f, BrowTilt = 10f,
        },
        new()
        {
            Id = 3, Name = "Paty", Gender = Gender.Female, Height = 1.68f, Shoulders = 0.94f, Hips = 1.16f, Chest = 1.1f, Belly = 0.15f,
            Skin = Hex(0x8D5A3B), Hair = Hex(0x1E1410), HairStyle = HairStyle.AfroPuff, Lips = Hex(0x9E3A4A),
            Hat = HatKind.Headband, HatMain = Hex(0xF7B500), HatAccent = Hex(0xE2531E),
            Signature = Hex(0xF7B500), SignatureAccent = Hex(0xE2531E), Smile = 0.9f,
        },
        new()
        {
            Id = 4, Name = "Wilson", Gender = Gender.Male, Height = 1.84f, Shoulders = 1.18f, Hips = 1.12f, Chest = 1.15f, Belly = 0.55f, Limbs = 1.25f,
            Skin = Hex(0x5E3A25), Hair = Hex(0x14100E), HairStyle = HairStyle.Buzz, FacialHair = FacialHair.Beard,
            Hat = HatKind.TruckerCap, HatMain = Hex(0x1F3A68), HatAccent = Hex(0xF2F2F2),
            Signature = Hex(0x1F3A68), SignatureAccent = Hex(0x9AA4B0), Smile = 0.5f, BrowTilt = 0f,
        },
        new()
        {
            Id = 5, Name = "Sarah", Gender = Gender.Female, Height = 1.70f, Shoulders = 0.9f, Hips = 1.0f, Limbs = 0.86f,
            Skin = Hex(0xEBC9A8), Hair = Hex(0x0F0D0E), HairStyle = HairStyle.Bob, Eyes = Hex(0x2A1A12),
            Lips = Hex(0xB23A48), Hat = HatKind.Beret, HatMain = Hex(0x111111), HatAccent = Hex(0x1FB5A8),
            Signature = Hex(0x1FB5A8), SignatureAccent = Hex(0x222222), Smile = 0.55f, BrowTilt = 4f,
        },
        new()
        {
            Id = 6, Name = "Cleiton", Gender = Gender.Male, Height = 1.88f, Shoulders = 1.0f, Hips = 0.92f, Chest = 0.92f, Limbs = 0.88f,
            Skin = Hex(0xA8704A), Hair = Hex(0x2A1A10), HairStyle = HairStyle.Dreads, FacialHair = FacialHair.Goatee,
            Hat = HatKind.BucketHat, HatMain = Hex(0x8BC34A), HatAccent = Hex(0x6A1B9A),
            Signature = Hex(0x7B2FA6), SignatureAccent = Hex(0x9BD43E), Smile = 0.75f,
        },
        new()
        {
            Id = CorvalimId, Name = NomeNPC, Gender = Gender.Male, Height = 1.74f, Shoulders = 1.02f, Hips = 1.06f, Belly = 0.8f, Limbs = 1.05f,
            Skin = Hex(0xE2B08C), Hair = Hex(0xCFCFCF), HairStyle = HairStyle.Receding, FacialHair = FacialHair.Moustache,
            Hat = HatKind.Fedora, HatMain = Hex(0x6B4F34), HatAccent = Hex(0x1D1D1D),
            Signature = Hex(0xF0E6D2), SignatureAccent = Hex(0x6B4F34), Smile = 0.45f, BrowTilt = -2f,
        },
        new()
        {
            Id = TavuId, Name = NomeNPC2, Gender = Gender.Male, Height = 1.62f, Shoulders = 1.1f, Hips = 1.14f, Chest = 1.08f, Belly = 0.9f, Limbs = 1.2f, HeadSize = 1.08f,
            Skin = Hex(0xF0BE9C), Hair = Hex(0xC4561E), HairStyle = HairStyle.Curly, FacialHair = FacialHair.Moustache, Eyes = Hex(0x4F7A3A),
            Hat = HatKind.StrawHat, HatMain = Hex(0xE8C872), HatAccent = Hex(0xC0392B),
            Signature = Hex(0xFF7F50), SignatureAccent = Hex(0x2A9D8F), Smile = 1f, BrowTilt = 12f,
        },
    ];

    /// <summary>The look of a character id, or null outside 0..8.</summary>
    public static CharacterLook? Get(int id) => (uint)id < (uint)All.Count ? All[id] : null;

    /// <summary>Resource name of a character id (the playable ones, then the two easter-egg characters).</summary>
    public static string NameOf(int id) => Get(id)?.Name ?? throw new ArgumentOutOfRangeException(nameof(id), $"no character {id}");

    /// <summary>Whether this character is a playable non-player person (its look is set on the template, not loaded from the save).</summary>
    public static bool IsEasterEgg(int id) => id is CorvalimId or TavuId;
}
