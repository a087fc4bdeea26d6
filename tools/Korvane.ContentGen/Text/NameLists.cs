namespace Korvane.ContentGen.Text;

/// <summary>
/// The two lists of the name filter (content/text): blocked words (lower case; English swear words, sexual,
/// scatological and drug terms, slurs and insults with common inflected forms, and a few harmless words that
/// still read badly as a creature's or a camp's name) and whole names that are always allowed although they
/// contain a blocked word.
/// </summary>
public static class NameLists
{
    private static readonly string[] BlockedWords =
    [
        "ass", "asses", "arse", "arsehole", "asshole", "assholes", "badass", "bastard", "bastards", "bitch", "bitches", "bitchy",
        "bollocks", "boner", "boob", "boobs", "booty", "bugger", "bullshit", "butt", "butthead", "butthole", "buttplug",
        "clit", "cock", "cocks", "crap", "crappy", "cum", "cumming", "cunt", "cunts", "damn", "damned", "dick", "dickhead", "dicks",
        "dildo", "dildos", "dipshit", "douche", "douchebag", "dumbass", "dyke", "fag", "fags", "faggot", "fart", "farts", "fatass",
        "fuck", "fucked", "fucker", "fuckers", "fucking", "fucks", "fuckface", "goddamn", "handjob", "hell", "hoe", "hoes",
        "horny", "jackass", "jerkoff", "jizz", "kike", "knob", "milf", "motherfucker", "motherfucking", "nazi", "nazis", "nigga",
        "nigger", "nude", "nudes", "orgasm", "orgy", "penis", "piss", "pissed", "pissing", "poop", "porn", "porno", "prick",
        "pube", "pubes", "pussy", "queer", "rape", "raped", "rapist", "retard", "retarded", "rimjob", "schlong", "scrotum",
        "semen", "sex", "sexy", "shag", "shit", "shits", "shitty", "shithead", "skank", "slut", "sluts", "smegma", "snatch",
        "spic", "sperm", "spunk", "suck", "sucks", "testicle", "tit", "tits", "titty", "turd", "twat", "vagina", "wank",
        "wanker", "whore", "whores", "wtf", "cocaine", "heroin", "meth", "crack-head", "crackhead", "weed", "stoner", "lsd",
        "pcp", "uzi", "hiv", "god", "fat", "weirdo", "wedgie", "wazoo", "loser", "idiot", "moron", "stupid", "dumb", "jerk",
        "sh1t", "f*ck", "a$$", "b!tch", "fu_ck",
    ];

    private static readonly string[] AllowedNames =
    [
        "butter", "butterball", "butterburr", "buttercup", "butterfly", "buttermilk", "butterweed", "butterwort", "buttonwood", "cass",
        "cassandra", "cassidy", "cassie", "cassius", "cassondra", "classie", "douglass", "hassan", "hassie", "ingram", "kassandra",
        "kassidy", "lassie", "lassy", "skywise", "spike", "spikey", "starkiller", "vassie",
    ];

    public static string Blocked() => "# Blocked words of the name filter, one a line (generated).\n" + string.Join("\n", BlockedWords.Distinct()) + "\n";

    public static string Allowed() => "# Names the name filter always allows, one a line (generated).\n" + string.Join("\n", AllowedNames.Distinct()) + "\n";
}
