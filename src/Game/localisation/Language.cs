namespace Quarrin.Localisation;

/// <summary>The languages the game ships; each name is its tables' file name and the stored choice.</summary>
public enum Language
{
    Arabic = 0,
    Chinese = 1,
    Dutch = 2,
    English = 3,
    French = 4,
    Filipino = 5,
    German = 6,
    Greek = 7,
    Hebrew = 8,
    Indonesian = 9,
    Italian = 10,
    Japanese = 11,
    Korean = 12,
    Malay = 13,
    Polish = 14,
    Portuguese = 15,
    Russian = 16,
    Spanish = 17,
    Swedish = 18,
    Vessari = 19,
    Thai = 20,
    Turkish = 21,
    Vietnamese = 22,
}
