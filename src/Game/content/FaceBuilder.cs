using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>
/// How a face looks: the skin, the hair of the brows, the eyes, and what head gear leaves of it (a balaclava
/// covers the mouth and the ears and dyes the nose its own colour).
/// </summary>
public readonly record struct FaceLook(Color Skin, Color Hair, Color Eyes, bool Mouth = true, bool Ears = true, Color? Nose = null)
{
    public static readonly Color DarkEyes = Color.FromHex(0x2B2119);
    public static readonly Color BlueEyes = Color.FromHex(0x3B5670);
}

/// <summary>
/// Puts a face on a round head in a mesh being built: eyes with whites and irises in shaded sockets, brows,
/// a nose with its tip, a mouth and ears, sized by the head's radius. The face looks along the builder's +Z
/// from the head's centre, so any head gets one (push a transform first for a head turned another way).
/// </summary>
public static class FaceBuilder
{
    private static readonly Color EyeWhite = Color.FromHex(0xC4BDB0);

    public static void Add(MeshBuilder b, Vector3 centre, float radius, FaceLook look)
    {
        float r = radius;
        Color keep = b.Color;
        Vector3 At(float x, float y, float z) => centre + new Vector3(x, y, z) * r;
        Vector3 Size(float x, float y, float z) => new Vector3(x, y, z) * r;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Color = look.Skin * 0.78f;                                   // socket
            b.AddBox(At(side * 0.36f, 0.1f, 0.86f), Size(0.34f, 0.22f, 0.1f));
            b.Color = EyeWhite;
            b.AddBox(At(side * 0.36f, 0.11f, 0.92f), Size(0.27f, 0.13f, 0.08f));
            b.Color = look.Eyes;                                                  // iris, a little toward the nose
            b.AddBox(At(side * 0.33f, 0.11f, 0.965f), Size(0.12f, 0.135f, 0.04f));
            b.Color = look.Hair;                                                  // brow
            b.AddBox(At(side * 0.37f, 0.29f, 0.9f), Size(0.34f, 0.07f, 0.1f));
            if (look.Ears)
            {
                b.Color = look.Skin * 0.9f;
                b.AddBox(At(side * 0.97f, 0.02f, 0.02f), Size(0.12f, 0.3f, 0.2f));
            }
        }
        Color nose = look.Nose ?? look.Skin;
        b.Color = nose;                                                           // bridge and tip
        b.AddBox(At(0f, -0.02f, 0.97f), Size(0.14f, 0.32f, 0.14f));
        b.Color = nose * 0.96f;
        b.AddBox(At(0f, -0.16f, 1.01f), Size(0.2f, 0.11f, 0.12f));
        if (look.Mouth)
        {
            b.Color = Color.Lerp(look.Skin, Color.FromHex(0x7A3A34), 0.5f) * 0.8f;             // lips
            b.AddBox(At(0f, -0.43f, 0.88f), Size(0.36f, 0.06f, 0.08f));
            b.Color = look.Skin * 0.86f;                                    // the chin's shadow line
            b.AddBox(At(0f, -0.6f, 0.78f), Size(0.3f, 0.05f, 0.06f));
        }
        b.Color = keep;
    }
}
