-- The C modules as scripts for the stock interpreter require them.
local cjson = require "cjson"
print(cjson.encode({1, 2, "three", {4}}))
local t = cjson.decode('{"a": [1, 2.5, null, true], "b": "x"}')
print(#t.a, t.a[2], t.a[3] == cjson.null, t.a[4], t.b)
print(pcall(cjson.decode, "[1,]"))
