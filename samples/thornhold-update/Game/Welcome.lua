-- The greeting of the login window, as changed by the hot update 1.0.1, with the news of the new
-- file Game/News.lua.
local news = require("Game/News")

return {
  text = "Spring has come to the Thornhold: the knights wear new colours.\n" .. news[1],
}
